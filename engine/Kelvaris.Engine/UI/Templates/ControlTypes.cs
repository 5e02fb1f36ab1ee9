/*
 * Connects template text to element classes by reflection and caches what it finds for the whole
 * process. Find and Create look a name up in ByName, and only a miss starts Scan, which registers
 * the marked types of the loaded assemblies. TrySetAttribute builds a map of settable properties
 * once per element type, then converts the text to the property's type. Unknown type names and
 * unreadable values surface as FormatException, a clash of names as InvalidOperationException.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Kelvaris.Engine.UI;

/// <summary>
/// The element types that templates can name: every public type deriving from <see cref="UiElement"/> marked with
/// <see cref="UiControlAttribute"/> in the loaded assemblies, found on first use (an assembly loaded later is found
/// when a name is missing). Two types under one name are a configuration error.
/// </summary>
public static class ControlTypes
{
    private static readonly ConcurrentDictionary<string, Type> ByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the element's runtime type. The inner maps are complete before they are stored and
    /// only read afterwards, so they need no locking.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, PropertyInfo>> AttributesByType = new();
    private static readonly object ScanLock = new();
    /// <summary>
    /// The assembly count at the last scan; an equal count is taken to mean that nothing new was
    /// loaded. Read and written only under ScanLock.
    /// </summary>
    private static int _scannedAssemblies;

    /// <summary>
    /// Returns null when the name is still unknown after a scan. Asking again for an unknown name
    /// repeats only the count check until another assembly loads.
    /// </summary>
    public static Type? Find(string name)
    {
        if (ByName.TryGetValue(name, out var type))
            return type;
        Scan();
        return ByName.GetValueOrDefault(name);
    }

    /// <summary>A new element of the named type; throws <see cref="FormatException"/> for an unknown name.</summary>
    public static UiElement Create(string name)
    {
        var type = Find(name) ?? throw new FormatException($"Unknown element type \"{name}\".");
        // Needs a public parameterless constructor, which Register has already required of every
        // type in the map.
        return (UiElement)Activator.CreateInstance(type)!;
    }

    /// <summary>Sets a template attribute declared with <see cref="UiAttributeAttribute"/>; false when the type has no such attribute.</summary>
    public static bool TrySetAttribute(UiElement element, string name, string value)
    {
        var attributes = AttributesByType.GetOrAdd(element.GetType(), FindAttributes);
        if (!attributes.TryGetValue(name, out var property))
            return false;
        property.SetValue(element, Convert(value, property.PropertyType, name));
        return true;
    }

    private static object Convert(string value, Type type, string name)
    {
        try
        {
            if (type == typeof(string))
                return value;
            // Dashes are dropped and case is ignored, so "flex-start" reads as FlexStart.
            if (type.IsEnum)
                return Enum.Parse(type, value.Replace("-", ""), ignoreCase: true);
            if (type == typeof(bool))
                return bool.Parse(value);
            return System.Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidCastException or OverflowException)
        {
            // Puts the attribute's name and text into the message and keeps the cause as the inner
            // exception.
            throw new FormatException($"Bad value \"{value}\" for the attribute \"{name}\".", e);
        }
    }

    private static Dictionary<string, PropertyInfo> FindAttributes(Type type)
    {
        var map = new Dictionary<string, PropertyInfo>(StringComparer.Ordinal);
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // A property without a setter is left out, so setting it from a template returns
            // false. If two properties declare the same name, the first one found keeps it.
            if (p.GetCustomAttribute<UiAttributeAttribute>() is { } a && p.CanWrite)
                map.TryAdd(a.Name, p);
        }
        return map;
    }

    private static void Scan()
    {
        // Threads that miss at the same time wait here; once the first has scanned, the others see
        // an equal count and leave.
        lock (ScanLock)
        {
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (assemblies.Length == _scannedAssemblies)
                return;
            _scannedAssemblies = assemblies.Length;
            var engine = typeof(UiElement).Assembly;
            foreach (var assembly in assemblies)
            {
                // Assemblies that do not reference the engine by name are passed over, which
                // spares listing the types of unrelated libraries.
                if (assembly != engine && !assembly.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name))
                    continue;
                // A later scan goes through known assemblies again. That is harmless, because
                // registering the same type twice changes nothing.
                foreach (var type in ExportedTypes(assembly))
                    Register(type);
            }
        }
    }

    private static IEnumerable<Type> ExportedTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetExportedTypes();
        }
        catch (Exception e) when (e is ReflectionTypeLoadException or NotSupportedException or FileNotFoundException)
        {
            // Dynamic assemblies cannot list exported types, and others may lack a dependency.
            // They contribute no controls instead of failing the lookup.
            return [];
        }
    }

    private static void Register(Type type)
    {
        if (type.IsAbstract || !typeof(UiElement).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
            return;
        // The mark is not inherited: a class derived from a marked control needs its own,
        // otherwise it would claim its parent's explicit name.
        if (type.GetCustomAttribute<UiControlAttribute>(inherit: false) is not { } control)
            return;
        var name = control.Name ?? type.Name;
        // GetOrAdd returns whichever type holds the name, so a different type here means a clash.
        var existing = ByName.GetOrAdd(name, type);
        if (existing != type)
            throw new InvalidOperationException($"Two element types are named \"{name}\": {existing.FullName} and {type.FullName}.");
    }
}
