using System.Text;
using Tollmere.Platform.UI;

namespace Tollmere.Platform.Tweening;

/// <summary>
/// Types a text into a <see cref="Text"/> character by character. With rich text, tags are never cut: a tag appears
/// whole together with the first character after it, and the tags still open at each step are closed, so every
/// intermediate text is valid mark-up and shows its characters in their final colours.
/// </summary>
public sealed class TextTweener : Tweener
{
    // The runtime's shared generator: safe on any thread, as tweens of several engines may scramble at once.
    private static Random ScrambleRandom => Random.Shared;
    private const string Upper = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Lower = "abcdefghijklmnopqrstuvwxyz";
    private const string Digits = "0123456789";

    private readonly Text _text;
    private readonly string _full;
    private readonly bool _rich;
    private readonly ScrambleMode _scramble;
    private readonly List<RichToken> _tokens = new();
    private readonly StringBuilder _sb = new();
    private int _total;
    private int _shown = -1;

    internal TextTweener(Text target, string fullText, float duration, bool rich, ScrambleMode scramble) : base(target, duration)
    {
        _text = target;
        _full = fullText ?? "";
        _rich = rich;
        _scramble = scramble;
        SetEase(Ease.Linear);
    }

    public string FullText => _full;

    protected override void Begin()
    {
        RichText.Tokenize(_full, _rich, _tokens);
        _total = 0;
        foreach (var t in _tokens) if (t.Kind == RichTokenKind.Character) _total++;
        _shown = -1;
    }

    protected override void Apply(float eased)
    {
        int n = Math.Clamp((int)MathF.Round(eased * _total), 0, _total);
        if (n == _shown && _scramble == ScrambleMode.None) return;
        _shown = n;
        if (n >= _total) { _text.Value = _full; return; }
        _sb.Clear();
        RichText.AppendPrefix(_full, _tokens, n, _sb);
        if (_scramble != ScrambleMode.None) AppendScramble(_total - n);
        _text.Value = _sb.ToString();
    }

    private void AppendScramble(int count)
    {
        for (int i = 0; i < count; i++)
        {
            switch (_scramble)
            {
                case ScrambleMode.Uppercase: _sb.Append(Upper[ScrambleRandom.Next(Upper.Length)]); break;
                case ScrambleMode.Lowercase: _sb.Append(Lower[ScrambleRandom.Next(Lower.Length)]); break;
                case ScrambleMode.Numerals: _sb.Append(Digits[ScrambleRandom.Next(Digits.Length)]); break;
                case ScrambleMode.Hangul: _sb.Append((char)(0xAC00 + ScrambleRandom.Next(11172))); break;
                default:
                    var pool = ScrambleRandom.Next(3) switch { 0 => Upper, 1 => Lower, _ => Digits };
                    _sb.Append(pool[ScrambleRandom.Next(pool.Length)]);
                    break;
            }
        }
    }
}
