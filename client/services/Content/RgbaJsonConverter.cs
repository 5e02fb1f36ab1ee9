using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvaris.Content;

/// <summary>
/// Colours of the content assets: four channels r, g, b, a in 0..1, held as a vector (X to W) and written in the
/// assets as {"R": …, "G": …, "B": …, "A": …}. A channel left out reads as 0, alpha as 1.
/// </summary>
public sealed class RgbaJsonConverter : JsonConverter<Vector4>
{
    public static readonly Vector4 White = Vector4.One;

    public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("A colour is an object with the channels R, G, B and A.");
        var color = new Vector4(0f, 0f, 0f, 1f);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var channel = reader.GetString();
            reader.Read();
            if (channel is not ("R" or "G" or "B" or "A"))
            {
                reader.Skip();
                continue;
            }

            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"The colour channel {channel} is a number.");
            var value = reader.GetSingle();
            switch (channel)
            {
                case "R": color.X = value; break;
                case "G": color.Y = value; break;
                case "B": color.Z = value; break;
                default: color.W = value; break;
            }
        }

        return color;
    }

    public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("R", value.X);
        writer.WriteNumber("G", value.Y);
        writer.WriteNumber("B", value.Z);
        writer.WriteNumber("A", value.W);
        writer.WriteEndObject();
    }
}
