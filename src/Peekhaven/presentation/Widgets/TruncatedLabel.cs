/*
 * Checks the label each frame and replaces overlong text with its first eight characters and an
 * ellipsis.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Widgets;

/// <summary>Cuts a label's text short with "..." once it grows past <see cref="length"/> characters.</summary>
public class TruncatedLabel : Component
{
    public const string Ellipsis = "...";
    public const int KeptCharacters = 8;

    public int length = 10;

    private Label? _text;

    protected override void Awake() => _text = GetComponent<Label>();

    protected override void LateUpdate()
    {
        _text ??= GetComponent<Label>();
        if (_text == null)
        {
            return;
        }

        var s = _text.text;
        // "Hello World" (11) becomes "Hello Wo...", again 11 and over the default limit of 10, so
        // the ending check stops it being cut again each frame.
        if (s.Length > length && !s.EndsWith(Ellipsis, StringComparison.Ordinal))
        {
            _text.text = s[..Math.Min(KeptCharacters, s.Length)] + Ellipsis;
        }
    }
}
