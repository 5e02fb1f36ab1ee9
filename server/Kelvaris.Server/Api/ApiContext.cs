using System.Text;
using System.Text.Json;
using Kelvaris.Rules;
using Kelvaris.Server.Accounts;

namespace Kelvaris.Server.Api;

/// <summary>
/// What every area's handlers share: the players, the state engine and the server's clock, with the one
/// bearer check, the one body reader and the one way of writing a reply.
/// </summary>
internal sealed class ApiContext
{
    private const string JsonType = "application/json; charset=utf-8";
    private const string BearerScheme = "Bearer ";

    public ApiContext(PlayerStore players, StateEngine engine, TimeProvider time)
    {
        Players = players;
        Engine = engine;
        Time = time;
    }

    public PlayerStore Players { get; }

    public StateEngine Engine { get; }

    public TimeProvider Time { get; }

    public DateTime Now => Time.GetUtcNow().UtcDateTime;

    /// <summary>The account of the request's bearer token, or null when it carries no live token.</summary>
    public PlayerAccount? Authorize(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith(BearerScheme, StringComparison.OrdinalIgnoreCase))
            return null;
        var token = header[BearerScheme.Length..].Trim();
        return token.Length == 0 ? null : Players.ByToken(token);
    }

    public static IResult Unauthorized(HttpContext context)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return Error(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthorized);
    }

    /// <summary>The request body as the record, or the refusal: 400 for a body that is not one, 413 for one too large.</summary>
    public static async Task<(T? Body, IResult Refusal)> ReadAsync<T>(HttpContext context)
        where T : class
    {
        var refusal = Error(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest);
        try
        {
            return (await JsonSerializer.DeserializeAsync<T>(context.Request.Body, RulesJson.Options, context.RequestAborted), refusal);
        }
        catch (JsonException)
        {
            return (null, refusal);
        }
        catch (BadHttpRequestException ex)
        {
            return (null, Error(ex.StatusCode, ErrorCodes.BadRequest));
        }
    }

    public static IResult Error(int status, string code) => Json(new ErrorReply { error = code }, status);

    // Serialized here, under the caller's lock, so the reply shows the state exactly as this request left it.
    public static IResult Json<T>(T value, int status = StatusCodes.Status200OK) =>
        Results.Text(JsonSerializer.Serialize(value, RulesJson.Options), JsonType, Encoding.UTF8, status);
}
