using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Content;

/// <summary>
/// Colours of the content assets, written as {"R": …, "G": …, "B": …, "A": …}. A channel left out reads as 0 and
/// alpha as 1, so an author who writes only R, G and B gets an opaque colour; read on its own, a colour would take
/// the missing alpha as 0 and come out invisible.
/// </summary>
public sealed class RgbaJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("A colour is an object with the channels R, G, B and A.");
        var color = Color.Black;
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
            color = channel switch
            {
                "R" => color with { R = value },
                "G" => color with { G = value },
                "B" => color with { B = value },
                _ => color with { A = value },
            };
        }

        return color;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("R", value.R);
        writer.WriteNumber("G", value.G);
        writer.WriteNumber("B", value.B);
        writer.WriteNumber("A", value.A);
        writer.WriteEndObject();
    }
}
