/*
 * Pins the numbers of the construction effect preset and the rule for when effect settings count
 * as having content. The preset is built from two optional sprite names, and each one given adds
 * its own emitter.
 */
using System.Numerics;
using Kelvaris.Buildings;
using Kelvaris.Engine.Drawing;

namespace Kelvaris.Client.Services.Tests.Content;

public class WorkFxSettingsTests
{
    [Fact]
    public void The_construction_preset_blinks_sparks_then_puffs_dust()
    {
        var fx = WorkFxSettings.ConstructionPreset("sparks", "dust");

        Assert.Null(fx.GlowMask);
        Assert.Empty(fx.Parts);
        // Order matters here: sparks come first and dust second, and the checks below index the
        // emitters by that order.
        Assert.Equal(["sparks", "dust"], fx.Emitters.Select(e => e!.Sprite));
        var sparks = fx.Emitters[0]!;
        Assert.Equal((WorkEmitterMode.Blink, new Vector2(0.5f, 0.42f), new Vector2(0.3f, 0.18f)), (sparks.Mode, sparks.Anchor, sparks.Spread));
        Assert.Equal((3f, 0.35f, new Vector2(0f, 0.4f), 0.36f, 0.36f, Color.White), (sparks.Rate, sparks.Lifetime, sparks.Velocity, sparks.StartSize, sparks.EndSize, sparks.Color));
        var dust = fx.Emitters[1]!;
        Assert.Equal((WorkEmitterMode.Puff, new Vector2(0.5f, 0.28f), new Vector2(0.32f, 0.08f)), (dust.Mode, dust.Anchor, dust.Spread));
        // Dust grows from 0.3 to 0.8 over its lifetime, while the sparks above keep one size of
        // 0.36.
        Assert.Equal((1.6f, 1.6f, new Vector2(0f, 0.36f), 0.3f, 0.8f, new Color(1f, 1f, 1f, 0.75f)), (dust.Rate, dust.Lifetime, dust.Velocity, dust.StartSize, dust.EndSize, dust.Color));
    }

    [Theory]
    [InlineData("sparks", null, WorkEmitterMode.Blink)]
    [InlineData(null, "dust", WorkEmitterMode.Puff)]
    public void The_preset_holds_an_emitter_only_for_each_sprite_given(string? sparks, string? dust, WorkEmitterMode mode)
    {
        var fx = WorkFxSettings.ConstructionPreset(sparks, dust);

        // Single also proves that the null sprite left no empty emitter behind; the mode shows
        // which of the two remained.
        Assert.Equal(mode, Assert.Single(fx.Emitters)!.Mode);
        Assert.True(fx.HasContent);
    }

    [Fact]
    public void Settings_have_content_with_a_glow_an_emitter_or_a_part()
    {
        Assert.False(WorkFxSettings.ConstructionPreset(null, null).HasContent);
        // Settings without a glow, emitter or part are empty; below, one glow name or one default
        // part is enough.
        Assert.False(new WorkFxSettings().HasContent);
        Assert.True(new WorkFxSettings { glowMask = "glow" }.HasContent);
        Assert.True(new WorkFxSettings { parts = [new WorkPart()] }.HasContent);
    }
}
