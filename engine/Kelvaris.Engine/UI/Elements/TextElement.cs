namespace Kelvaris.Engine.UI;

/// <summary>An element that shows a text of its own (labels and buttons). A text beginning with "#" is a localization key.</summary>
[UiControl("TextElement")]
public class TextElement : UiElement
{
    private string _text = "";

    public TextElement()
    {
    }

    public TextElement(string text) => _text = text ?? "";

    [UiAttribute("text")]
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value)
                return;
            _text = value;
            MarkLayoutDirty();
        }
    }

    public override string? ContentText => _text;
}
