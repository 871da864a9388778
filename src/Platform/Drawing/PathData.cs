/*
 * Parse walks the string once with an index that the read helpers advance by reference, and
 * carries the pen position, the subpath start and the last control point from command to command.
 * Each turn of the loop handles one command with one set of arguments; a number where a letter
 * could stand repeats the command in force. Curves go through Flatten with the caller's tolerance,
 * and Finish moves the current polyline to the result. An unknown command or a missing number
 * throws, so no partial result is returned.
 */
using System.Globalization;
using System.Numerics;

namespace Tollmere.Platform.Drawing;

/// <summary>
/// Reads path data in the familiar command form: M/L/H/V/Q/T/C/S/Z, upper case absolute, lower case relative,
/// numbers separated by spaces or commas. Curves are flattened; each subpath becomes a polyline.
/// </summary>
internal static class PathData
{
    /// <summary>
    /// Points can hold a single point, as from a lone M. Closing does not repeat the start point;
    /// the last edge is implied by Closed.
    /// </summary>
    public readonly record struct SubPath(List<Vector2> Points, bool Closed);

    public static List<SubPath> Parse(string d, float tol)
    {
        var result = new List<SubPath>();
        List<Vector2>? cur = null;
        Vector2 pos = default, start = default, lastCtrl = default;
        char lastCmd = ' ';
        int i = 0;
        char cmd = ' ';

        // Does nothing while no subpath is open, so a leading M or a repeated Z adds no empty
        // entry.
        void Finish(bool closed)
        {
            if (cur != null && cur.Count > 0) result.Add(new SubPath(cur, closed));
            cur = null;
        }

        while (true)
        {
            SkipSeparators(d, ref i);
            if (i >= d.Length) break;
            var ch = d[i];
            if (char.IsLetter(ch)) { cmd = ch; i++; }
            else if (cmd == ' ') throw new FormatException($"path data must start with a command, at {i}");
            bool rel = char.IsLower(cmd);
            // Taken before the pen moves, so all points of one relative curve are measured from
            // where that curve starts.
            var origin = rel ? pos : Vector2.Zero;
            switch (char.ToUpperInvariant(cmd))
            {
                case 'M':
                    Finish(false);
                    pos = origin + ReadPoint(d, ref i);
                    start = pos;
                    cur = new List<Vector2> { pos };
                    cmd = rel ? 'l' : 'L'; // further pairs are line-tos
                    lastCmd = 'M';
                    continue;
                case 'Z':
                    if (cur != null) Finish(true);
                    pos = start;
                    lastCmd = 'Z';
                    // Z takes no arguments; clearing the command makes a number straight after it
                    // an error instead of a repeat.
                    cmd = ' ';
                    continue;
            }
            // After Z a drawing command may follow without an M; the new subpath then begins at
            // the old one's start, where Z left the pen.
            cur ??= new List<Vector2> { pos };
            switch (char.ToUpperInvariant(cmd))
            {
                case 'L':
                    pos = origin + ReadPoint(d, ref i);
                    cur.Add(pos);
                    break;
                case 'H':
                    pos = new Vector2((rel ? pos.X : 0) + ReadNumber(d, ref i), pos.Y);
                    cur.Add(pos);
                    break;
                case 'V':
                    pos = new Vector2(pos.X, (rel ? pos.Y : 0) + ReadNumber(d, ref i));
                    cur.Add(pos);
                    break;
                case 'Q':
                {
                    var c1 = origin + ReadPoint(d, ref i);
                    var p = origin + ReadPoint(d, ref i);
                    Flatten.Quadratic(cur, pos, c1, p, tol);
                    lastCtrl = c1; pos = p;
                    break;
                }
                case 'T':
                {
                    // Mirrors the last control point about the pen: with pos (10, 0) and lastCtrl
                    // (5, 5), c1 is (15, -5). After a command other than Q or T, c1 is the pen
                    // itself and the curve is a straight line.
                    var c1 = "QT".Contains(char.ToUpperInvariant(lastCmd)) ? 2 * pos - lastCtrl : pos;
                    var p = origin + ReadPoint(d, ref i);
                    Flatten.Quadratic(cur, pos, c1, p, tol);
                    // The mirrored point is stored, so a chain of T commands goes on reflecting.
                    lastCtrl = c1; pos = p;
                    break;
                }
                case 'C':
                {
                    var c1 = origin + ReadPoint(d, ref i);
                    var c2 = origin + ReadPoint(d, ref i);
                    var p = origin + ReadPoint(d, ref i);
                    Flatten.Cubic(cur, pos, c1, c2, p, tol);
                    lastCtrl = c2; pos = p;
                    break;
                }
                case 'S':
                {
                    // Only C and S leave a cubic's second control point in lastCtrl, so only they
                    // may be mirrored here.
                    var c1 = "CS".Contains(char.ToUpperInvariant(lastCmd)) ? 2 * pos - lastCtrl : pos;
                    var c2 = origin + ReadPoint(d, ref i);
                    var p = origin + ReadPoint(d, ref i);
                    Flatten.Cubic(cur, pos, c1, c2, p, tol);
                    lastCtrl = c2; pos = p;
                    break;
                }
                default:
                    throw new FormatException($"unknown path command '{cmd}'");
            }
            // Lines leave an old lastCtrl behind; lastCmd is what keeps T and S from using it.
            lastCmd = cmd;
        }
        Finish(false);
        return result;
    }

    private static void SkipSeparators(string d, ref int i)
    {
        while (i < d.Length && (char.IsWhiteSpace(d[i]) || d[i] == ',')) i++;
    }

    private static Vector2 ReadPoint(string d, ref int i)
    {
        var x = ReadNumber(d, ref i);
        var y = ReadNumber(d, ref i);
        return new Vector2(x, y);
    }

    /// <summary>
    /// A sign or a second dot ends the number, so "10-5" reads as 10 and -5, and "1.5.5" as 1.5 and
    /// .5.
    /// </summary>
    private static float ReadNumber(string d, ref int i)
    {
        SkipSeparators(d, ref i);
        int s = i;
        if (i < d.Length && (d[i] == '-' || d[i] == '+')) i++;
        bool dot = false;
        while (i < d.Length && (char.IsDigit(d[i]) || (d[i] == '.' && !dot)))
        {
            if (d[i] == '.') dot = true;
            i++;
        }
        if (i < d.Length && (d[i] == 'e' || d[i] == 'E'))
        {
            i++;
            if (i < d.Length && (d[i] == '-' || d[i] == '+')) i++;
            while (i < d.Length && char.IsDigit(d[i])) i++;
        }
        // Nothing was consumed, so there is no number here; throwing also keeps Parse from looping
        // on the same character.
        if (i == s) throw new FormatException($"number expected at {s}");
        // The invariant culture keeps the dot as decimal sign whatever the user's locale. A lone
        // sign gets this far and makes Parse throw FormatException.
        return float.Parse(d.AsSpan(s, i - s), NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
