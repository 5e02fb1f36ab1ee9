/*
 * Checks how images on disk become textures and sprites, and how the results are cached and found
 * from styles. The constructor writes a small content folder and starts a headless host on it;
 * each test then loads by path without an extension. Sprites share the texture of their image, and
 * tests compare references to prove that a second request returns the same object.
 */
using System.Numerics;
using Kelvaris.Engine.Drawing;
using Kelvaris.Engine.Headless;
using Kelvaris.Engine.Input;
using Kelvaris.Engine.Logging;
using Kelvaris.Engine.UI;

namespace Kelvaris.Engine.Tests.Drawing;

public sealed class ImageAssetsTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// The files are written before the host that reads from the folder is created.
    /// </summary>
    public ImageAssetsTests()
    {
        Directory.CreateDirectory(Path.Combine(_content.Path, "art"));
        // 4 × 2: the top row red, the bottom row half-transparent green; the top-right pixel blue.
        File.WriteAllBytes(Path.Combine(_content.Path, "art", "flag.png"), PngRig.Encode(4, 2, (x, y) =>
            y == 0 ? (x == 3 ? ((byte)0, (byte)0, (byte)255, (byte)255) : ((byte)255, (byte)0, (byte)0, (byte)255)) : ((byte)0, (byte)255, (byte)0, (byte)128)));
        // The settings sit beside the image under the same base name, and each value differs from
        // what the plain image gets.
        File.WriteAllText(Path.Combine(_content.Path, "art", "flag.sprite.json"), """{ "PivotX": 0.25, "PivotY": 0, "PixelsPerUnit": 2, "Filter": "Point" }""");
        File.WriteAllBytes(Path.Combine(_content.Path, "art", "plain.png"), PngRig.Encode(2, 2, (_, _) => (9, 9, 9, 255)));
        // The file exists but holds text, which separates a decoding failure from a missing file.
        File.WriteAllText(Path.Combine(_content.Path, "art", "broken.png"), "not an image");
        _host = new HeadlessHost(resourceRoot: _content.Path);
    }

    public void Dispose()
    {
        // The host goes first, as it works from the folder that is deleted next.
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_png_becomes_a_texture_bottom_row_first_with_straight_alpha_shared_per_path()
    {
        var texture = _host.Runtime.Images.LoadTexture("art/flag")!;
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // Rows are flipped on loading: the green row, y = 1 in the encoder, is y = 0 in the
        // texture, and its colour is not multiplied by the alpha of 128.
        Assert.Equal(new Color32(0, 255, 0, 128), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel(3, 1));
        Assert.Equal(TextureFilter.Point, texture.Filter);
        Assert.Same(texture, _host.Runtime.Images.LoadTexture("art/flag"));
        // The general resource loader returns the same instance, so both ways in share one cache.
        Assert.Same(texture, _host.Runtime.Resources.Load<Texture>("art/flag"));
    }

    [Fact]
    public void A_sprite_takes_the_pivot_and_scale_beside_its_image_or_the_ones_given()
    {
        var sprite = _host.Runtime.Resources.Load<Sprite>("art/flag")!;
        Assert.Equal(new Vector2(0.25f, 0), sprite.Pivot);
        // 4 × 2 pixels at 2 pixels per unit make 2 × 1 units.
        Assert.Equal(new Vector2(2, 1), sprite.Size);
        Assert.Same(sprite, _host.Runtime.Images.LoadSprite("art/flag"));

        var plain = _host.Runtime.Images.LoadSprite("art/plain")!;
        // No settings file lies beside this image, so the pivot is the centre and the scale is the
        // default.
        Assert.Equal((new Vector2(0.5f, 0.5f), SpriteSettings.DefaultPixelsPerUnit), (plain.Pivot, plain.PixelsPerUnit));
        var feet = _host.Runtime.Images.LoadSprite("art/plain", new Vector2(0.5f, 0), 64)!;
        Assert.Equal(new Vector2(0.5f, 0), feet.Pivot);
        // Another pivot and scale make a new sprite but do not decode the image again; the same
        // arguments then return that same sprite.
        Assert.Same(plain.Texture, feet.Texture);
        Assert.Same(feet, _host.Runtime.Images.LoadSprite("art/plain", new Vector2(0.5f, 0), 64));
    }

    [Fact]
    public void A_sprite_asked_for_again_comes_from_the_cache_without_reading_its_settings_anew()
    {
        var first = _host.Runtime.Images.LoadSprite("art/flag")!;
        // The settings are changed and the image is deleted, so reading either again would show in
        // the result.
        File.WriteAllText(Path.Combine(_content.Path, "art", "flag.sprite.json"), """{ "PivotX": 0.9, "PivotY": 0.9, "PixelsPerUnit": 8 }""");
        File.Delete(Path.Combine(_content.Path, "art", "flag.png"));

        var again = _host.Runtime.Images.LoadSprite("art/flag");

        Assert.Same(first, again);
        Assert.Equal(new Vector2(0.25f, 0), again!.Pivot);
        // Four bytes for each of 4 × 2 pixels, 32 in all: the image is counted once.
        Assert.Equal(4L * 4 * 2, _host.Runtime.Images.DecodedBytes);
    }

    [Theory]
    [InlineData("art/none", "not found")]
    [InlineData("art/broken", "cannot be decoded")]
    public void A_missing_or_damaged_image_gives_null_and_one_log_line(string path, string message)
    {
        Assert.Null(_host.Runtime.Images.LoadSprite(path));
        Assert.Null(_host.Runtime.Images.LoadTexture(path));
        // One line for two failed loads, sprite and texture, so the failure is remembered and not
        // logged again.
        Assert.Single(_host.Log.Entries, e => e.Line.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Style_sheets_and_inline_styles_name_background_images_by_path()
    {
        InputSystem.Install(_host.Runtime, new ScriptedInputSource());
        var ui = UiSystem.Install(_host.Runtime, new FixedAdvanceTextMeasurer());
        var root = UiTemplate.Parse("<Template><Element name='a' class='flag'/><Element name='b'/></Template>", "t.ui.xml").Instantiate();
        root.StyleSheets.Add(StyleSheet.Parse(".flag { background-image: url(\"art/flag\"); }"));
        root.Find("b")!.Style.BackgroundImage = StyleImage.FromPath("art/plain");
        ui.Panel.AddDocumentRoot(root, 0);
        // Computed styles are read below, so the panel has to be updated after the sheet and the
        // inline style are set.
        ui.Panel.Update();

        // Same instance as a direct load: a path in a style goes through the image cache too.
        Assert.Same(_host.Runtime.Images.LoadSprite("art/flag"), ui.ResolveImage(root.Find("a")!.ComputedStyle.EffectiveBackgroundImage!));
        Assert.Same(_host.Runtime.Images.LoadSprite("art/plain"), ui.ResolveImage(root.Find("b")!.ComputedStyle.EffectiveBackgroundImage!));
        Assert.DoesNotContain(_host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
