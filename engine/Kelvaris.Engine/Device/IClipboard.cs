namespace Kelvaris.Engine.Device;

/// <summary>The system's clipboard for text: the window's on the desktop, a <see cref="MemoryClipboard"/> elsewhere.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, "" when it holds none.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard inside the process: headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
