using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kelvaris.Rules;

/// <summary>
/// The one options object shared by every rules record (catalog, state, commands, battle records).
/// Records are plain classes with public fields whose constructors give the defaults: a member missing
/// from a document keeps its default, a list in a document replaces the default list whole.
/// </summary>
public static class RulesJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            PropertyNameCaseInsensitive = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Replace,
            NumberHandling = JsonNumberHandling.Strict,
            TypeInfoResolver = JsonTypeInfoResolver.Combine(RulesJsonContext.Default, new DefaultJsonTypeInfoResolver()),
        };
        options.Converters.Add(new UtcDateTimeConverter());
        // Shared by every caller, so nobody may change it under the others' feet.
        options.MakeReadOnly();
        return options;
    }
}
