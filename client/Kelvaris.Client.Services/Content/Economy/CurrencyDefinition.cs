using System.Text.Json.Serialization;
using Kelvaris.Content;
using Kelvaris.Engine.Drawing;
using Kelvaris.Rules;

namespace Kelvaris.Economy;

/// <summary>
/// A currency as the content authors describe it: the id used in costs and balances, and how screens show it.
/// Sprites are named by resource path; a currency may name none.
/// </summary>
public sealed class CurrencyDefinition
{
    [JsonInclude] internal string? id = "regolith";
    [JsonInclude] internal CurrencyKindOption kind = CurrencyKindOption.Soft;
    [JsonInclude] internal bool capped = true;
    [JsonInclude] internal string? icon;
    [JsonInclude, JsonConverter(typeof(RgbaJsonConverter))] internal Color tint = Color.White;

    public string? Id => id;

    public CurrencyKindOption Kind => kind;

    public bool Capped => capped;

    /// <summary>Resource path of the picture shown next to amounts, or null.</summary>
    public string? Icon => icon;

    /// <summary>Colour (r, g, b, a) of the amount text and of fallback art.</summary>
    public Color Tint => tint;

    public CurrencyInfo ToInfo() => new()
    {
        Id = id,
        Kind = kind == CurrencyKindOption.Premium ? CurrencyKind.Premium : CurrencyKind.Soft,
        Capped = capped,
    };
}
