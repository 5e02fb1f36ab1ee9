/*
 * Turns a JSON string into a loaded asset: the factory claims the types the store can load and
 * builds a Reference for each, whose Read hands the path to the store. It decides by type alone,
 * wherever the serializer asks, whereas AssetReferences ties its converters to members.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvaris.Engine.Resources;

/// <summary>Reads a member whose type has a registered loader as the path of that asset (or null).</summary>
internal sealed class AssetReferenceConverterFactory(ResourceStore store) : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => store.CanLoad(typeToConvert);

    /// <summary>
    /// The asset type is known only at run time, so the generic converter is closed by reflection;
    /// its class constraint rejects value types.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Reference<>).MakeGenericType(typeToConvert), store)!;

    private sealed class Reference<T>(ResourceStore store) : JsonConverter<T>
        where T : class
    {
        /// <summary>
        /// Sends null to this converter too, so writing a null member also throws.
        /// </summary>
        public override bool HandleNull => true;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null)
                return null;
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"A {typeof(T).Name} is referenced by its resource path, as a string.");
            var path = reader.GetString();
            return string.IsNullOrEmpty(path) ? null : (T?)store.LoadRegistered(typeof(T), path);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            throw new NotSupportedException("Asset references are read-only.");
    }
}
