namespace Kelvaris.Engine.Input;

/// <summary>
/// One step of the keyboard stream of a frame: a key that went down, or a run of typed text (<see cref="Text"/> not
/// null). The steps keep the order the keyboard produced them in, so the text typed before Enter is in the field
/// when Enter's handler reads it.
/// </summary>
public readonly record struct TypingEvent(Key Key, string? Text)
{
    public bool IsText => Text is not null;

    public static TypingEvent Press(Key key) => new(key, null);

    public static TypingEvent Typed(string text) => new(default, text);
}
