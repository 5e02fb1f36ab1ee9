/*
 * Makes object members that hold assets readable from resource paths. Apply inspects each member's
 * type and attaches a converter for a single asset, an array or a list; these share ReadOne and
 * ReadMany, which load through the store as the JSON is read. Reading is the only direction
 * supported.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kelvaris.Engine.Resources;

/// <summary>
/// Reads members whose type has a registered loader (or lists and arrays of such) as resource paths. Applied to
/// members only, so an asset of a registered type is itself still read as an object.
/// </summary>
internal sealed class AssetReferences(ResourceStore store)
{
    /// <summary>
    /// Must run while the type's contract is still being configured, since System.Text.Json refuses
    /// converter changes once it is read-only.
    /// </summary>
    public void Apply(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        foreach (var member in info.Properties)
        {
            var type = member.PropertyType;
            // The member's own type is tested first: if the store can load an array or list type
            // as a whole, the member is one path, not an array of paths. Members that match no
            // case keep their normal handling.
            if (store.CanLoad(type))
                member.CustomConverter = Create(typeof(Single<>), type);
            else if (type.IsArray && store.CanLoad(type.GetElementType()!))
                member.CustomConverter = Create(typeof(ArrayOf<>), type.GetElementType()!);
            else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && store.CanLoad(type.GetGenericArguments()[0]))
                member.CustomConverter = Create(typeof(ListOf<>), type.GetGenericArguments()[0]);
        }
    }

    private JsonConverter Create(Type converter, Type asset) =>
        (JsonConverter)Activator.CreateInstance(converter.MakeGenericType(asset), store)!;

    /// <summary>
    /// Reads only the current token and leaves the reader on it, as both a converter and the loop
    /// in ReadMany require. Null and the empty string give null without asking the store.
    /// </summary>
    private static T? ReadOne<T>(ref Utf8JsonReader reader, ResourceStore store)
        where T : class
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"A {typeof(T).Name} is referenced by its resource path, as a string.");
        var path = reader.GetString();
        return string.IsNullOrEmpty(path) ? null : (T?)store.LoadRegistered(typeof(T), path);
    }

    private static List<T?>? ReadMany<T>(ref Utf8JsonReader reader, ResourceStore store)
        where T : class
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException($"A list of {typeof(T).Name} is an array of resource paths.");
        var items = new List<T?>();
        // Each Read steps to the next element, and the loop ends on the closing bracket, where a
        // converter must stop. Empty references keep their place: ["a", null, ""] gives three
        // items, the last two null.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            items.Add(ReadOne<T>(ref reader, store));
        return items;
    }

    private sealed class Single<T>(ResourceStore store) : JsonConverter<T>
        where T : class
    {
        /// <summary>
        /// With this on, null reaches the converter in both directions: Read returns null, and
        /// Write throws even for a null member.
        /// </summary>
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadOne<T>(ref reader, store);

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Asset references are read, never written.");
    }

    /// <summary>
    /// Serves members declared exactly as List; other collection types, such as IReadOnlyList, are
    /// not matched by Apply.
    /// </summary>
    private sealed class ListOf<T>(ResourceStore store) : JsonConverter<List<T?>>
        where T : class
    {
        public override bool HandleNull => true;

        public override List<T?>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadMany<T>(ref reader, store);

        public override void Write(Utf8JsonWriter writer, List<T?> value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Asset references are read, never written.");
    }

    private sealed class ArrayOf<T>(ResourceStore store) : JsonConverter<T?[]>
        where T : class
    {
        public override bool HandleNull => true;

        /// <summary>
        /// Gathers into a list first because the length is unknown until the array ends; a JSON
        /// null stays a null array, not an empty one.
        /// </summary>
        public override T?[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadMany<T>(ref reader, store)?.ToArray();

        public override void Write(Utf8JsonWriter writer, T?[] value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Asset references are read, never written.");
    }
}
