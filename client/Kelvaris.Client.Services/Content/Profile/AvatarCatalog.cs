using System.Text.Json.Serialization;
using Kelvaris.Content;

namespace Kelvaris.Profile;

/// <summary>
/// The packaged "Profile/AvatarCatalog" asset: the avatar pictures (avatar id n is entry n − 1, at most
/// <see cref="MaxCount"/> of them), the picture for no or an unknown avatar, and the lock drawn over locked ones.
/// Pictures are sprite resource paths.
/// </summary>
public sealed class AvatarCatalog
{
    public const string ResourcePath = "Profile/AvatarCatalog";

    /// <summary>Avatar ids run from 1 to this.</summary>
    public const int MaxCount = 12;

    private static readonly AssetSlot<AvatarCatalog> Slot = new(ResourcePath);

    [JsonInclude] internal List<string?> avatars = [];
    [JsonInclude] internal string? noPhoto;
    [JsonInclude] internal string? lockIcon;

    /// <summary>The packaged asset, or null while the resource is missing.</summary>
    public static AvatarCatalog? Instance => Slot.Get();

    public string? NoPhoto => noPhoto;

    public string? LockIcon => lockIcon;

    public int Count => Math.Min(avatars?.Count ?? 0, MaxCount);

    /// <summary>The avatar's picture; the no-photo picture for 0, for ids past <see cref="Count"/> and for unset entries.</summary>
    public string? Get(int avatarId) =>
        avatarId >= 1 && avatarId <= Count && avatars![avatarId - 1] is { } picture ? picture : noPhoto;
}
