using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvaris.Rules;

/// <summary>
/// Instants travel as UTC text with seven fractional digits and "Z". Text without a zone is taken as UTC,
/// never as the machine's local time, so every device reads the same instant.
/// </summary>
public sealed class UtcDateTimeConverter : JsonConverter<DateTime>
{
    public const string Format = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"expected an instant as text, found {reader.TokenType}");
        }

        var text = reader.GetString();
        if (!TryParse(text, out var value))
        {
            throw new JsonException($"'{text}' is not an ISO 8601 instant");
        }

        return value;
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
        => writer.WriteStringValue(ToText(value));

    /// <summary>The instant as UTC text; an instant of unspecified kind counts as UTC.</summary>
    public static string ToText(DateTime value) => ToUtc(value).ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Parses ISO 8601 text into a UTC instant; text without a zone is UTC.</summary>
    public static bool TryParse(string? text, out DateTime value)
    {
        if (!string.IsNullOrEmpty(text) && DateTime.TryParse(
                text,
                CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal,
                out var parsed))
        {
            value = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>The instant in UTC: a local one converted, one of unspecified kind taken as UTC.</summary>
    internal static DateTime ToUtc(DateTime value) => value.Kind switch
    {
        DateTimeKind.Local => value.ToUniversalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(value, DateTimeKind.Utc),
        _ => value,
    };
}
