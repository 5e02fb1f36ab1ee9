/*
 * Checks how DeviceIdentity picks, pads and stores the device id, and how the login token depends
 * on it. The first two theories call the pure Compute with a platform id and a stored id. The
 * facts create a HeadlessHost first, because the static properties read and write that host's
 * preferences.
 */
using Kelvaris.Engine.Headless;
using Kelvaris.Net;

namespace Kelvaris.Client.Services.Tests.Net;

public sealed class DeviceIdentityTests
{
    /// <summary>
    /// Ten characters gain "-000000" and fifteen gain "-0", both reaching 17, while an id of 16 is
    /// left alone. The platform text "n/a" counts as no id, so the stored one is used.
    /// </summary>
    [Theory]
    [InlineData("0123456789", "", "0123456789-000000")]
    [InlineData("0123456789abcde", "", "0123456789abcde-0")]
    [InlineData("0123456789abcdef", "", "0123456789abcdef")]
    [InlineData("platform-device-id", "stored-device-000", "platform-device-id")]
    [InlineData("", "stored-device-000", "stored-device-000")]
    [InlineData("n/a", "short", "short-00000000000")]
    public void The_device_id_is_the_platforms_else_the_stored_one_padded_to_seventeen(string platform, string stored, string expected)
    {
        Assert.Equal(expected, DeviceIdentity.Compute(platform, stored));
    }

    [Theory]
    [InlineData("")]
    [InlineData("n/a")]
    [InlineData(null)]
    public void Without_a_platform_or_stored_id_a_new_32_digit_id_comes_each_time(string? platform)
    {
        var first = DeviceIdentity.Compute(platform, "");
        var second = DeviceIdentity.Compute(platform, "");

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void On_the_desktop_a_generated_id_is_kept_once_committed_and_a_changed_id_drops_the_token()
    {
        using var host = new HeadlessHost();
        var prefs = host.Runtime.Preferences;
        Assert.True(DeviceIdentity.Changed);
        // Until an id is committed, each read of Current generates a new one.
        Assert.NotEqual(DeviceIdentity.Current, DeviceIdentity.Current);

        DeviceIdentity.Token = "old-token";
        var id = DeviceIdentity.Commit();

        Assert.Equal((id, id, false), (DeviceIdentity.Stored, DeviceIdentity.Current, DeviceIdentity.Changed));
        // Commit stored an id that differed from the earlier one, so the token saved under the old
        // identity is dropped and its key removed.
        Assert.Equal("", DeviceIdentity.Token);
        Assert.False(prefs.HasKey(DeviceIdentity.TokenKey));

        DeviceIdentity.Token = "new-token";
        // A second Commit finds the id unchanged and therefore keeps the token.
        Assert.Equal(id, DeviceIdentity.Commit());
        Assert.Equal("new-token", DeviceIdentity.Token);
        Assert.False(prefs.HasUnsavedChanges);
    }

    [Fact]
    public void The_token_and_the_name_are_saved_at_once_and_null_is_stored_as_empty()
    {
        using var host = new HeadlessHost();

        DeviceIdentity.Token = "tok";
        DeviceIdentity.Name = "Nigar";
        Assert.False(host.Runtime.Preferences.HasUnsavedChanges);
        var saved = File.ReadAllText(host.Runtime.Data.PathOf("prefs.json"));
        Assert.Contains("\"server.token\": \"tok\"", saved);
        Assert.Contains("\"server.name\": \"Nigar\"", saved);

        // Setting null keeps the key with an empty value, unlike Commit, which removes the key.
        DeviceIdentity.Token = null;
        Assert.Equal(("", true), (DeviceIdentity.Token, host.Runtime.Preferences.HasKey(DeviceIdentity.TokenKey)));
    }
}
