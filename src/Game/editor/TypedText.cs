using Stuntline.Engine.Input;

/// <summary>
/// Words typed from the keyboard into the editor a key at a time: letters, digits, spaces and dashes (and, for
/// words the player reads on the course, a few marks). Enter keeps them, Escape leaves them.
/// </summary>
public sealed class TypedText(string start, int maxLength, bool capitals, bool marks)
{
    public string Text { get; private set; } = start.Length > maxLength ? start[..maxLength] : start;

    /// <summary>Null while typing goes on; true once Enter kept the words, false once Escape left them.</summary>
    public bool? Kept { get; private set; }

    /// <summary>Takes the keys that went down in a frame, in order; stops at Enter or Escape.</summary>
    public void Take(IEnumerable<Key> keys, bool shift)
    {
        foreach (var key in keys)
        {
            if (Kept is not null) return;
            if (key == Key.Enter || key == Key.Back)
            {
                Kept = key == Key.Enter;
                return;
            }
            if (key == Key.Backspace)
            {
                if (Text.Length > 0) Text = Text[..^1];
                continue;
            }
            if (Text.Length < maxLength && CharOf(key, shift) is { } c) Text += c;
        }
    }

    private char? CharOf(Key key, bool shift)
    {
        string name = key.ToString();
        if (name.Length == 1) return capitals || shift ? name[0] : char.ToLowerInvariant(name[0]);
        if (name.StartsWith("Digit", StringComparison.Ordinal)) return marks && shift && key == Key.Digit1 ? '!' : name[^1];
        return key switch
        {
            Key.Space => ' ',
            Key.Minus => '-',
            Key.Comma when marks => ',',
            Key.Period when marks => '.',
            Key.Apostrophe when marks => '\'',
            Key.Slash when marks && shift => '?',
            _ => null,
        };
    }
}
