/*
 * Pins down how FlushReply.Classify turns a reply into the next action. It looks at the status,
 * whether the body could be read, whether this flush has already signed in again, and how many
 * refusals came before. The tests build each Reply by hand, so no server or rig is involved.
 * Separate tests cover newer state schemas and network failures.
 */
using Kelvaris.Net;
using static Kelvaris.Net.ServerClient;

namespace Kelvaris.Client.Services.Tests.Sync;

/// <summary>What each answer to a posted batch tells the sync service to do.</summary>
public sealed class FlushReplyTests
{
    /// <summary>
    /// Public because a public test method takes it as a parameter. Unreadable differs from None in
    /// that the reply also carries an error and is not Ok.
    /// </summary>
    public enum Body
    {
        None,
        Read,
        Unreadable,
    }

    /// <summary>
    /// A success without a usable body still means the commands were taken. A 401 asks for a new
    /// sign-in once, and a second one is unexpected. The refusal count excludes the current reply:
    /// with MaxRefusals - 1 earlier ones this refusal reaches the limit and the batch is dropped,
    /// while with one fewer it is retried.
    /// </summary>
    [Theory]
    [InlineData(200, Body.Read, false, 0, FlushAction.Adopt)]
    [InlineData(201, Body.Read, true, 0, FlushAction.Adopt)]
    [InlineData(200, Body.Unreadable, false, 0, FlushAction.TakenUnread)]
    [InlineData(204, Body.None, false, 0, FlushAction.TakenUnread)]
    [InlineData(401, Body.None, false, 0, FlushAction.SignInAgain)]
    [InlineData(401, Body.None, true, 0, FlushAction.Unexpected)]
    [InlineData(409, Body.None, false, 0, FlushAction.Conflict)]
    [InlineData(409, Body.Read, true, 3, FlushAction.Conflict)]
    [InlineData(429, Body.None, false, 0, FlushAction.RetryLater)]
    [InlineData(500, Body.None, false, 0, FlushAction.RetryLater)]
    [InlineData(503, Body.Read, true, 0, FlushAction.RetryLater)]
    [InlineData(400, Body.None, false, 0, FlushAction.RefuseAndRetry)]
    [InlineData(413, Body.None, false, SyncService.MaxRefusals - 2, FlushAction.RefuseAndRetry)]
    [InlineData(400, Body.None, false, SyncService.MaxRefusals - 1, FlushAction.RefuseAndDrop)]
    [InlineData(404, Body.None, true, SyncService.MaxRefusals - 1, FlushAction.RefuseAndDrop)]
    [InlineData(302, Body.None, false, 0, FlushAction.Unexpected)]
    [InlineData(100, Body.None, false, 0, FlushAction.Unexpected)]
    public void An_answer_maps_to_its_action(long status, Body body, bool signedInAgain, int refusals, FlushAction expected)
    {
        var reply = new Reply<CommandsResponse>
        {
            Status = status,
            Ok = status is >= 200 and <= 299 && body != Body.Unreadable,
            Body = body == Body.Read ? new CommandsResponse() : null,
            Error = body == Body.Unreadable ? "bad json: torn" : null,
        };

        Assert.Equal(expected, FlushReply.Classify(reply, signedInAgain, refusals));
    }

    /// <summary>
    /// Schema 9 is still understood and 10 is too new, whether it comes with a success or a
    /// conflict. Status 426 asks for an update even with schema 9.
    /// </summary>
    [Theory]
    [InlineData(426, 9, FlushAction.UpdateRequired)]
    [InlineData(409, 10, FlushAction.UpdateRequired)]
    [InlineData(409, 9, FlushAction.Conflict)]
    [InlineData(200, 10, FlushAction.UpdateRequired)]
    [InlineData(200, 9, FlushAction.Adopt)]
    public void A_state_of_a_newer_schema_in_the_answer_asks_for_an_update(long status, int schema, FlushAction expected)
    {
        var state = new Kelvaris.Persistence.GameStateDto { SchemaVersion = schema };
        var answer = new CommandsResponse { Version = 3, Results = [], State = state };
        // A 409 has no parsed body here, so its schema can be found only in the raw text.
        var reply = new Reply<CommandsResponse>
        {
            Status = status,
            Ok = status == 200,
            Body = status == 200 ? answer : null,
            Raw = System.Text.Json.JsonSerializer.Serialize(new StateResponse { Version = 3, State = state }, JsonSettings),
        };

        Assert.Equal(expected, FlushReply.Classify(reply, signedInAgain: false, refusals: 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_network_failure_waits_whatever_came_before(bool signedInAgain) =>
        Assert.Equal(FlushAction.RetryLater, FlushReply.Classify(new Reply<CommandsResponse> { IsNetworkError = true, Error = "Connection refused" }, signedInAgain, 4));
}
