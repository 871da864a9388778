namespace ArtForge.Core;

/// <summary>
/// The actors' own ways with the shared shapes and colours: tones mix towards a warm cream and a warm dark brown (not
/// black: shadows stay friendly), outlines are 1.6 units unless told, and each Move, Rotate or Scale applies after the
/// transforms a shape already has.
/// </summary>
public static class Tones
{
    public static Col Light(this Col c, float t) => c.Mix(new Col(1f, 0.98f, 0.94f, c.A), t);
    public static Col Shade(this Col c, float t) => c.Mix(new Col(0.16f, 0.09f, 0.14f, c.A), t);

    public static Sh Line(this Sh s, Col c) => s.Line(c, 1.6f);

    public static Sh Move(this Sh s, float x, float y) => s.Wrapped(t => t["translate"] = Num.Arr(x, y));
    public static Sh Rotate(this Sh s, float deg, float px = 0, float py = 0) => s.Wrapped(t => { t["rotate"] = Num.N(deg); if (px != 0 || py != 0) t["pivot"] = Num.Arr(px, py); });
    public static Sh Scale(this Sh s, float sx, float sy, float px = 0, float py = 0) => s.Wrapped(t => { t["scale"] = Num.Arr(sx, sy); if (px != 0 || py != 0) t["pivot"] = Num.Arr(px, py); });
}
