/*
 * Checks that an avatar id, counted from 1, gives its sprite or else the no-photo sprite, and that
 * the shared catalog loads from the resources of the current host. The outer tests use catalogs
 * built in memory, while the nested class starts a host for each test and reads the static
 * Instance.
 */
using Kelvaris.Engine.Headless;
using Kelvaris.Profile;

namespace Kelvaris.Client.Services.Tests.Content;

public class AvatarCatalogTests
{
    /// <summary>
    /// One entry more than the limit of 12, with a gap at id 5. So id 13 falls back although an
    /// entry exists, and id 5 falls back although it is within the count.
    /// </summary>
    private static readonly AvatarCatalog Thirteen = new()
    {
        avatars = [.. Enumerable.Range(1, 13).Select(i => i == 5 ? null : "avatar" + i)],
        noPhoto = "none",
        lockIcon = "lock",
    };

    [Theory]
    [InlineData(1, "avatar1")]
    [InlineData(12, "avatar12")]
    [InlineData(5, "none")]
    [InlineData(13, "none")]
    [InlineData(0, "none")]
    [InlineData(-3, "none")]
    [InlineData(int.MaxValue, "none")]
    public void Get_is_bounded_by_count_and_falls_back_to_no_photo(int id, string sprite)
    {
        Assert.Equal(12, Thirteen.Count);
        Assert.Equal(sprite, Thirteen.Get(id));
    }

    [Fact]
    public void An_empty_catalog_shows_no_photo_for_every_id()
    {
        var empty = new AvatarCatalog { avatars = null!, noPhoto = "none" };

        Assert.Equal((0, "none"), (empty.Count, empty.Get(1)));
    }

    [Collection(PackagedAssetsCollection.Name)]
    public class Packaged
    {
        [Fact]
        public void The_packaged_catalog_names_twelve_avatars()
        {
            using var host = new HeadlessHost();

            var avatars = AvatarCatalog.Instance!;

            Assert.Same(avatars, AvatarCatalog.Instance);
            Assert.Equal(AvatarCatalog.MaxCount, avatars.Count);
            Assert.NotEqual(avatars.NoPhoto, avatars.Get(1));
            Assert.Equal(avatars.NoPhoto, avatars.Get(13));
        }

        /// <summary>
        /// A failed lookup is not kept: the first read gives null, and the next one finds the file
        /// written in between.
        /// </summary>
        [Fact]
        public void A_missing_catalog_is_null_until_it_exists()
        {
            using var content = new TempFolder();
            using var host = new HeadlessHost(resourceRoot: content.Path);

            Assert.Null(AvatarCatalog.Instance);
            content.Write("Profile/AvatarCatalog.json", """{"avatars":["a"]}""");
            Assert.Equal(1, AvatarCatalog.Instance?.Count);
        }
    }
}
