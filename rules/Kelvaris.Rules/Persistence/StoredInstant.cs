using Kelvaris.Rules;

namespace Kelvaris.Persistence;

/// <summary>
/// A time of the saved state held in both of its forms, each made from the other only when first asked for: the
/// stored text exactly as it was read or will be written, and the UTC instant it stands for. The engine reads and
/// sets instants on every tick; the text is written only when the state is.
/// </summary>
internal struct StoredInstant
{
    private string? _text;
    private DateTime _instant;
    private Form _form;

    private enum Form : byte
    {
        // The text is set and not yet read as a time (a fresh record holds a null text).
        Unread,

        // Both forms are set.
        Both,

        // The text is null, empty or not a time.
        NoTime,

        // The instant is set and its text not yet written.
        InstantOnly,
    }

    public string? Text
    {
        get
        {
            if (_form == Form.InstantOnly)
            {
                _text = UtcDateTimeConverter.ToText(_instant);
                _form = Form.Both;
            }

            return _text;
        }
        set
        {
            _text = value;
            _form = Form.Unread;
        }
    }

    /// <summary>The instant of the text; null when the text is null, empty or not a time.</summary>
    public DateTime? Instant
    {
        get
        {
            if (_form == Form.Unread)
                _form = UtcDateTimeConverter.TryParse(_text, out _instant) ? Form.Both : Form.NoTime;
            return _form == Form.NoTime ? null : _instant;
        }
        set
        {
            if (value is not { } instant)
            {
                Text = null;
                return;
            }

            _instant = DateTime.SpecifyKind(UtcDateTimeConverter.ToUtc(instant), DateTimeKind.Utc);
            _text = null;
            _form = Form.InstantOnly;
        }
    }

    /// <summary>The text is neither null nor empty, told without writing it.</summary>
    public readonly bool HasText => _form == Form.InstantOnly || !string.IsNullOrEmpty(_text);
}
