using Microsoft.Xna.Framework.Graphics;

namespace Kelvaris.Platform.Desktop.UI;

/// <summary>
/// Nested clip shapes in the stencil buffer: inside <c>n</c> masks the stencil holds <c>n</c>, and drawing passes only
/// where it does. A mask is drawn into the stencil (no colour) to enter it and drawn again to leave it, so any shape
/// clips, rounded corners included, and text is clipped like everything else.
/// </summary>
internal sealed class RoundedMask
{
    private readonly BlendState _noColor = new()
    {
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.Zero,
        ColorWriteChannels = ColorWriteChannels.None,
    };

    private readonly List<DepthStencilState> _enter = [], _test = [], _leave = [];

    /// <summary>How many masks are open.</summary>
    public int Depth { get; private set; }

    /// <summary>Sets the batch to draw the next shape as the mask's stencil; call <see cref="Entered"/> after it.</summary>
    public void BeginEnter(TriangleBatch batch)
    {
        batch.Blend = _noColor;
        batch.Stencil = State(_enter, Depth, StencilOperation.Increment);
    }

    public void Entered(TriangleBatch batch)
    {
        Depth++;
        batch.Blend = BlendState.AlphaBlend;
        batch.Stencil = State(_test, Depth, StencilOperation.Keep);
    }

    /// <summary>Sets the batch to draw the same shape again to take it out; call <see cref="Left"/> after it.</summary>
    public void BeginLeave(TriangleBatch batch)
    {
        batch.Blend = _noColor;
        batch.Stencil = State(_leave, Depth, StencilOperation.Decrement);
    }

    public void Left(TriangleBatch batch)
    {
        Depth--;
        batch.Blend = BlendState.AlphaBlend;
        batch.Stencil = Depth == 0 ? DepthStencilState.None : State(_test, Depth, StencilOperation.Keep);
    }

    /// <summary>Draws without the stencil test from here on, for a shape already cut to the open mask's outline.</summary>
    public void Suspend(TriangleBatch batch) => batch.Stencil = DepthStencilState.None;

    /// <summary>Tests against the open masks again after <see cref="Suspend"/>.</summary>
    public void Resume(TriangleBatch batch) =>
        batch.Stencil = Depth == 0 ? DepthStencilState.None : State(_test, Depth, StencilOperation.Keep);

    private static DepthStencilState State(List<DepthStencilState> cache, int level, StencilOperation pass)
    {
        while (cache.Count <= level)
        {
            cache.Add(new DepthStencilState
            {
                DepthBufferEnable = false,
                DepthBufferWriteEnable = false,
                StencilEnable = true,
                StencilFunction = CompareFunction.Equal,
                ReferenceStencil = cache.Count,
                StencilPass = pass,
                StencilFail = StencilOperation.Keep,
                StencilDepthBufferFail = StencilOperation.Keep,
            });
        }
        return cache[level];
    }
}
