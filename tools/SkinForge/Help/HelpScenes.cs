using SkinForge.Scenery;
using SkinForge.Skin;
using static SkinForge.Help.HelpKit;

namespace SkinForge.Help;

/// <summary>How-to-play pictures 1 to 3: a visitor at the gate, a citizen let through, a monster arrested.</summary>
public static class HelpScenes
{
    private static Sh[] SmallGate(float x, float ground, float scale)
    {
        var p = new Palette();
        var r = new Rand(5);
        var parts = new List<Sh>();
        parts.AddRange(StoneWall.Wall(r, 560, 796, 332, 452, p));
        parts.AddRange(StoneWall.Wall(r, 1124, 1360, 332, 452, p));
        parts.AddRange(new VillageGate().Build(p));
        return new[] { Sh.Group(parts).Place(x - 960 * scale, ground - 332 * scale, scale) };
    }

    /// <summary>1: a visitor stops at the gate; the quiz shows above, the visitor's answer in a bubble.</summary>
    public static Art Visitor()
    {
        var a = Frame("Art/UI/Help1", "How to play 1: a visitor at the gate, the quiz and the answer bubble", "#9ED8FF", "#E6F6FF", "#E9CFA0");
        a.Add(SmallGate(470, 128, 0.56f));
        a.Add(Figure.Draw(Look.Citizen, Pose.Stand, 470, 50, 0.92f));
        a.Add(QuizCard(480, 372, 680, 112));
        a.Add(Bubble(730, 206, 180, 140, V(560, 220), o: true));
        // Dangu keeps the gate and thinks it over.
        a.Add(Sh.Group(Puppy.FullHead()).Place(1030, 158, 0.5f, 8));
        a.Add(Sh.Circle(980, 290, 8).Fill("#FFFFFF").Line(Ink, 3));
        a.Add(Sh.Circle(960, 318, 13).Fill("#FFFFFF").Line(Ink, 3));
        a.Add(Sh.Rect(868, 336, 112, 76, 34).Fill("#FFFFFF").Line(Ink, 4));
        a.Add(MarkO(900, 374, 16, 7));
        a.Add(MarkX(948, 374, 14, 7));
        return a;
    }

    /// <summary>2: the citizen answered right; the green pass button goes down and the citizen dances.</summary>
    public static Art Citizen()
    {
        var a = Frame("Art/UI/Help2", "How to play 2: right answer, the pass button, a dancing citizen", "#A8E0FF", "#EAF8FF", "#E9CFA0");
        a.Add(SmallGate(360, 118, 0.5f));
        a.Add(Figure.Draw(Look.Girl, Pose.Dance, 330, 64, 0.78f, tilt: 6));
        a.Add(HelpKit.Note(190, 300, 1, "#F6C02E"));
        a.Add(HelpKit.Note(470, 330, 0.8f, "#F27BB0"));
        a.Add(HelpKit.Note(520, 250, 0.9f, "#7CC8F2"));
        a.Add(Bubble(560, 150, 150, 116, V(420, 190), o: true));
        a.Add(JudgeButton(890, 190, 390, 150, pass: true, pressed: true));
        a.Add(HelpKit.Hand(1040, 160, 0.62f, press: true));
        foreach (var (x, y) in new[] { (700f, 330f), (1080f, 350f), (1110f, 96f) })
            a.Add(Sh.Path(PathBuilder.RoundedPolygon(Geo.Star(x, y, 20, 9), 0.2f)).Fill("#FFD23F").Line(Ink.Alpha(0.6f), 2.5f));
        return a;
    }

    /// <summary>3: a monster in disguise answered wrong; the red arrest button goes down and the police lead it away.</summary>
    public static Art Monster()
    {
        var a = Frame("Art/UI/Help3", "How to play 3: wrong answer, the arrest button, the police lead the monster away", "#B8D8F0", "#EEF6FC", "#E0C89C");
        a.Add(SmallGate(760, 118, 0.5f));
        a.Add(Figure.Draw(Look.Officer, Pose.HoldRight, 210, 60, 0.7f));
        a.Add(Figure.Draw(Look.Disguised, Pose.Led, 330, 60, 0.76f, tilt: -4));
        a.Add(Figure.Draw(Look.Officer, Pose.HoldLeft, 450, 60, 0.7f));
        // Walking away to the left.
        foreach (var y in new[] { 80f, 112f, 144f })
            a.Add(Sh.Stroke(Col.Hex("#8A5A2B").Alpha(0.5f), 6, 520, y, 570, y));
        a.Add(Bubble(520, 330, 140, 108, V(400, 270), o: false));
        a.Add(JudgeButton(930, 190, 390, 150, pass: false, pressed: true));
        a.Add(HelpKit.Hand(1080, 160, 0.62f, press: true));
        return a;
    }
}
