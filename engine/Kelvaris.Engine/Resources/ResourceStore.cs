using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Kelvaris.Engine.Logging;

namespace Kelvaris.Engine.Resources;

/// <summary>
/// Packaged resources by path, read from a folder copied beside the application ("content" by default).
/// A path names a file without its extension ("Localization/strings" finds "Localization/strings.txt"); a path with
/// an extension names the file exactly. A missing resource gives null, never an exception.
/// Configuration assets are JSON; members that name another asset (of a type with a registered loader) hold its path.
/// </summary>
public sealed class ResourceStore
{
    public const string DefaultFolderName = "content";

    private readonly Logger _logger;
    private readonly Dictionary<Type, Func<string, object?>> _loaders = new();
    private readonly Dictionary<(Type, string), object> _cache = new();

    public ResourceStore(string root, Logger logger)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        JsonOptions = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Replace,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        JsonOptions.Converters.Add(new JsonStringEnumConverter());
        JsonOptions.TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { new AssetReferences(this).Apply } };
    }

    public string Root { get; }

    /// <summary>The settings configuration assets are read with: fields included, names exact, unknown members ignored.</summary>
    public JsonSerializerOptions JsonOptions { get; }

    /// <summary>
    /// Makes a type loadable by path: <see cref="Load{T}"/> uses the loader, and a JSON member of that type (or a list
    /// or array of it) holds the path of the asset (or null). Other layers register their kinds here (textures,
    /// sprites), before the first asset that refers to them is read.
    /// </summary>
    public void RegisterLoader<T>(Func<string, T?> loader)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loaders[typeof(T)] = path => loader(path);
    }

    /// <summary>Makes a configuration asset type referable by path from other assets.</summary>
    public void RegisterJsonAsset<T>()
        where T : class => RegisterLoader(LoadJson<T>);

    public bool CanLoad(Type type) => _loaders.ContainsKey(type);

    /// <summary>The file a path resolves to, or null when there is none (or the path leaves the resource folder).</summary>
    public string? Find(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path))
            return null;
        var full = Path.GetFullPath(Path.Combine(Root, path));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        if (File.Exists(full))
            return full;
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
            return null;
        var leaf = Path.GetFileName(full) + ".";
        return Directory.EnumerateFiles(folder, leaf + "*")
            .Where(f => Path.GetFileName(f).IndexOf('.', leaf.Length) < 0)
            .Order(StringComparer.Ordinal)
            .FirstOrDefault();
    }

    public bool Exists(string path) => Find(path) is not null;

    public byte[]? LoadBytes(string path)
    {
        var file = Find(path);
        if (file is null)
            return null;
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _logger.Error($"Resource '{path}' unreadable: {ex.Message}");
            return null;
        }
    }

    /// <summary>The resource as UTF-8 text with a leading byte-order mark removed, or null.</summary>
    public string? LoadText(string path)
    {
        var bytes = LoadBytes(path);
        return bytes is null ? null : DecodeText(bytes);
    }

    /// <summary>A configuration asset read from its JSON text (not cached), or null when missing or unreadable.</summary>
    public T? LoadJson<T>(string path)
        where T : class
    {
        var text = LoadText(path);
        if (text is null)
            return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions);
        }
        catch (JsonException ex)
        {
            _logger.Error($"Resource '{path}' is not a valid {typeof(T).Name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// The asset at the path, loaded once and then shared: through the type's registered loader, else as a JSON
    /// configuration asset. Null when missing.
    /// </summary>
    public T? Load<T>(string path)
        where T : class
    {
        if (string.IsNullOrEmpty(path))
            return null;
        if (_cache.TryGetValue((typeof(T), path), out var cached))
            return (T)cached;
        var loaded = _loaders.TryGetValue(typeof(T), out var loader) ? (T?)loader(path) : LoadJson<T>(path);
        if (loaded is not null)
            _cache[(typeof(T), path)] = loaded;
        return loaded;
    }

    internal object? LoadRegistered(Type type, string path)
    {
        if (_cache.TryGetValue((type, path), out var cached))
            return cached;
        var loaded = _loaders[type](path);
        if (loaded is null)
            _logger.Warning($"Resource '{path}' ({type.Name}) referenced by an asset is missing");
        else
            _cache[(type, path)] = loaded;
        return loaded;
    }

    internal static string DecodeText(byte[] bytes)
    {
        var preamble = Encoding.UTF8.Preamble;
        var start = bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}
