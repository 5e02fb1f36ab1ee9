using System.Text;
using System.Text.Json;
using Kelvaris.Rules;
using Kelvaris.Server.Accounts;
using Kelvaris.Server.Battles;
using Kelvaris.Server.Bots;
using Kelvaris.Server.World;
using Microsoft.Net.Http.Headers;

namespace Kelvaris.Server.Api;

/// <summary>
/// What every area's handlers share: the players, the state engine and the server's clock, with the one
/// bearer check, the one body reader and the one way of writing a reply.
/// </summary>
internal sealed class ApiContext
{
    /// <summary>The request header that makes a repeated request recognisable.</summary>
    public const string IdempotencyHeader = "Idempotency-Key";

    public const int MaxKeyLength = 128;

    /// <summary>Replies kept per account for repeated requests; a client repeats only its latest few.</summary>
    public const int MaxStoredReplies = 8;

    private const string JsonType = "application/json; charset=utf-8";
    private const string JsonMediaType = "application/json";
    private const string BearerScheme = "Bearer ";

    public ApiContext(PlayerStore players, BattleBook battles, BotRunner bots, StateEngine engine, TimeProvider time, double battleTimeScale = 1)
    {
        if (!double.IsFinite(battleTimeScale) || battleTimeScale <= 0)
            throw new ArgumentOutOfRangeException(nameof(battleTimeScale), battleTimeScale, "The battle time scale must be a finite number greater than 0.");
        BattleTimeScale = battleTimeScale;
        Players = players;
        Battles = battles;
        Bots = bots;
        Engine = engine;
        Time = time;
        Neighbours = new Neighbourhood(players, battles, engine.Catalog);
    }

    public PlayerStore Players { get; }

    public BattleBook Battles { get; }

    public BotRunner Bots { get; }

    public Neighbourhood Neighbours { get; }

    public GameCatalog Catalog => Engine.Catalog;

    public StateEngine Engine { get; }

    public TimeProvider Time { get; }

    public DateTime Now => Time.GetUtcNow().UtcDateTime;

    /// <summary>Server seconds per second of battle (<see cref="GameServerOptions.BattleTimeScale"/>).</summary>
    public double BattleTimeScale { get; }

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

    /// <summary>
    /// The request body as the record, or the refusal: 415 for a body that is not declared JSON (a web page can
    /// post plain text to this machine without asking), 400 for a body that is not the record, 413 for one too large.
    /// </summary>
    public static async Task<(T? Body, IResult Refusal)> ReadAsync<T>(HttpContext context)
        where T : class
    {
        if (!IsJson(context.Request.ContentType))
            return (null, Error(StatusCodes.Status415UnsupportedMediaType, ErrorCodes.UnsupportedMediaType));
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

    /// <summary>The request's idempotency key (null without one), or the refusal of a key that is not printable ASCII of at most 128.</summary>
    public static (string? Key, IResult? Refusal) KeyOf(HttpContext context)
    {
        if (!context.Request.Headers.TryGetValue(IdempotencyHeader, out var values))
            return (null, null);
        var key = values.ToString();
        if (values.Count != 1 || key.Length is 0 or > MaxKeyLength || !key.All(c => c is > ' ' and <= '~'))
            return (null, Error(StatusCodes.Status400BadRequest, ErrorCodes.BadIdempotencyKey));
        return (key, null);
    }

    /// <summary>The stored reply of an earlier request with the same key and route, or null.</summary>
    public static IResult? Repeat(PlayerRecord record, string? key, HttpContext context)
    {
        if (key is null)
            return null;
        var route = RouteOf(context);
        var stored = record.Replies.FindLast(r => r.Key == key && r.Route == route);
        return stored is null ? null : Text(stored.Body, stored.Status);
    }

    /// <summary>Keeps the reply under the request's key in the next record, dropping the oldest past the limit.</summary>
    public static void Remember(PlayerRecord next, string? key, HttpContext context, int status, string body, DateTime now)
    {
        if (key is null)
            return;
        next.Replies.Add(new StoredReply { Key = key, Route = RouteOf(context), Status = status, Body = body, AtUtc = now });
        if (next.Replies.Count > MaxStoredReplies)
            next.Replies.RemoveRange(0, next.Replies.Count - MaxStoredReplies);
    }

    public static IResult Error(int status, string code) => Json(new ErrorReply { error = code }, status);

    // Serialized here, under the caller's lock, so the reply shows the state exactly as this request left it.
    public static IResult Json<T>(T value, int status = StatusCodes.Status200OK) => Text(JsonText(value), status);

    public static string JsonText<T>(T value) => JsonSerializer.Serialize(value, RulesJson.Options);

    public static IResult Text(string json, int status = StatusCodes.Status200OK) => Results.Text(json, JsonType, Encoding.UTF8, status);

    private static string RouteOf(HttpContext context) => context.Request.Method + " " + context.Request.Path.Value;

    private static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && string.Equals(type.MediaType.Value, JsonMediaType, StringComparison.OrdinalIgnoreCase);
}
