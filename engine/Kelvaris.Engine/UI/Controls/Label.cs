/*
 * Gives TextElement the template name "Label" and adds no behaviour.
 */
namespace Kelvaris.Engine.UI;

/// <summary>A text.</summary>
[UiControl("Label")]
public class Label : TextElement
{
    public Label()
    {
    }

    public Label(string text) : base(text)
    {
    }
}
