namespace Kelvaris.Engine.Drawing;

/// <summary>Something that sends its drawing to a sink when its turn in the draw list comes.</summary>
public interface IDrawable
{
    void Draw(IDrawSink sink);
}
