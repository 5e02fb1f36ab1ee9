using System.Collections.Concurrent;
using Kelvaris.Client.Screens.Tests.Net;
using Kelvaris.Engine.UI;
using Kelvaris.Localization;
using Kelvaris.Net;
using Kelvaris.UI;

namespace Kelvaris.Client.Screens.Tests.Windows;

/// <summary>The profile window of a signed-in player of the real loopback server, with the requests the server saw.</summary>
public sealed class ProfileRig : IDisposable
{
    public ProfileRig(int level = 1, Language language = Language.En)
    {
        Rig = new HeadlessWindowRig(language);
        var state = Rig.Store.Engine.NewGame(Rig.Store.Now, null);
        state.Level = level;
        Rig.Store.Load(state);
        (Token, PlayerId) = Server.SignIn();
        Server.Server.ChangeState(PlayerId, s => s.Level = level);
        DeviceIdentity.Token = Token;
        Server.Server.RequestArrived += r => Requests.Enqueue(r.Method + " " + r.Target);
        Profile = ProfilePanelController.AddTo(Rig.Document);
        Profile.serverUrl = Server.BaseUrl;
    }

    public LoopbackRig Server { get; } = new();
    public HeadlessWindowRig Rig { get; }
    public ProfilePanelController Profile { get; }
    public string Token { get; }
    public string PlayerId { get; }
    public ConcurrentQueue<string> Requests { get; } = new();

    public Label Hint => Rig.Find<Label>("profile-name-hint");
    public Label Status => Rig.Find<Label>("profile-status");
    public Button NameButton => Rig.Find<Button>("profile-name-button");
    public TextField NameField => Rig.Find<TextField>("profile-name-field");
    public UiElement Right => Profile.Root!.FindClass("profile-right")!;
    public UiElement Editor => Rig.Find("profile-name-editor");
    public Button Cell(int avatarId) => Rig.Find<Button>("avatar-" + avatarId);

    /// <summary>Requests to a path that reached the server.</summary>
    public int RequestsTo(string path) => Requests.Count(r => r.EndsWith(path, StringComparison.Ordinal));

    /// <summary>Opens the window and runs frames until its war and battle statistics have answered.</summary>
    public void OpenAndLoad()
    {
        Profile.Open();
        Assert.True(Rig.Host.RunUntilReal(() => !Profile.LeaderboardBusy && RequestsTo("/v1/profile/stats") > 0, LoopbackRig.Patience));
        Rig.Host.RunFrames(3);
    }

    /// <summary>Runs frames until the running save has answered.</summary>
    public void AwaitSave() => Assert.True(Rig.Host.RunUntilReal(() => !Profile.Busy, LoopbackRig.Patience), "the save did not answer");

    /// <summary>Types a name into the field and presses save.</summary>
    public void Rename(string name)
    {
        if (!Editor.HasClass("visible"))
            Rig.Click(Rig.Find<Button>("profile-name-edit"));
        NameField.Value = name;
        Rig.Click(NameButton);
        AwaitSave();
        Rig.Host.RunFrame();
    }

    public static string Texts(UiElement card, string className) => ((TextElement)card.FindClass(className)!).Text;

    public void Dispose()
    {
        Rig.Dispose();
        Server.Dispose();
    }
}
