namespace SkinForge.Core;

/// <summary>
/// The skin's own ways with the shared shapes and colours: tones mix towards white and umber, outlines are 3 pixels
/// unless told, and Move, Rotate, Scale and Place add to a shape's one transform (scale, then rotation about the pivot,
/// then translation, as the format applies them).
/// </summary>
public static class Tones
{
    public static Col Light(this Col c, float t) => c.Mix(Col.White with { A = c.A }, t);
    public static Col Dark(this Col c, float t) => c.Mix(Col.Umber with { A = c.A }, t);

    public static Sh Line(this Sh s, Col c) => s.Line(c, 3f);

    public static Sh Move(this Sh s, float x, float y) => s.Merged(t => t["translate"] = Num.Arr(x, y));
    public static Sh Rotate(this Sh s, float deg, float px = 0, float py = 0) => s.Merged(t => { t["rotate"] = Num.N(deg); if (px != 0 || py != 0) t["pivot"] = Num.Arr(px, py); });
    public static Sh Scale(this Sh s, float sx, float sy, float px = 0, float py = 0) => s.Merged(t => { t["scale"] = Num.Arr(sx, sy); if (px != 0 || py != 0) t["pivot"] = Num.Arr(px, py); });

    /// <summary>Scale, then rotate about the pivot, then move: one transform, as the format applies it.</summary>
    public static Sh Place(this Sh s, float tx, float ty, float scale = 1, float deg = 0, float px = 0, float py = 0) => s.Merged(t =>
    {
        if (tx != 0 || ty != 0) t["translate"] = Num.Arr(tx, ty);
        if (scale != 1) t["scale"] = Num.N(scale);
        if (deg != 0) t["rotate"] = Num.N(deg);
        if (px != 0 || py != 0) t["pivot"] = Num.Arr(px, py);
    });
}
