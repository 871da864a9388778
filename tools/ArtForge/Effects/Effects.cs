/*
 * Builds three particle effect templates and the drawings they use. Write first saves the drawings
 * through Output and keeps the resource paths it gets back, then puts these paths into Burst
 * chains, each of which ends in Node and becomes one child of a template root. The templates hold
 * settings for a ParticleBurst component; nothing is simulated here. Output refuses a path that
 * was written before, so Write can run once per Output.
 */
namespace ArtForge.Effects;

/// <summary>The three effect templates: particle bursts of drawings and soft puffs, one-shot, one to two seconds.</summary>
public static class Effects
{
    /// <summary>
    /// Has to stay among the folders in Forge.OwnedFolders, otherwise drawings that are no longer
    /// generated would stay on disk.
    /// </summary>
    private const string Folder = "Art/FX";

    /// <summary>
    /// Collects the fields of one ParticleBurst. A setter stores its value under a field name, so a
    /// repeated call replaces the earlier value, and a call left out leaves the field out of the
    /// template. The field names are plain text that has to match the component, and the compiler
    /// can't check them.
    /// </summary>
    private sealed class Burst
    {
        private readonly JsonObject _f = new() { ["Loop"] = false, ["PlayOnEnable"] = true };
        /// <summary>
        /// A null path leaves the field out, as does not calling this; the Flash and Glow nodes
        /// have no drawing and rely on colour and size.
        /// </summary>
        public Burst Drawing(string? path) { if (path != null) _f["Drawing"] = new JsonObject { ["asset"] = path }; return this; }
        public Burst Count(int n) { _f["Count"] = n; return this; }
        public Burst Over(float seconds) { _f["Duration"] = J.N(seconds); return this; }
        public Burst Delay(float s) { _f["Delay"] = J.N(s); return this; }
        /// <summary>
        /// The pair is a lower and an upper value. Bursts of one particle pass the same number
        /// twice, such as 0.3 and 0.3, so their life doesn't vary.
        /// </summary>
        public Burst Life(float a, float b) { _f["Lifetime"] = J.Arr(a, b); return this; }
        public Burst Speed(float a, float b) { _f["Speed"] = J.Arr(a, b); return this; }
        /// <summary>
        /// Dir(90, 360) serves the bursts that go out all round. Confetti passes 90 and 150 with a
        /// gravity of -7 in y, so it goes up in a fan and then falls.
        /// </summary>
        public Burst Dir(float deg, float spread) { _f["Direction"] = J.N(deg); _f["Spread"] = J.N(spread); return this; }
        public Burst Spawn(float r, float dx = 0, float dy = 0) { _f["SpawnRadius"] = J.N(r); if (dx != 0 || dy != 0) _f["SpawnOffset"] = J.Arr(dx, dy); return this; }
        public Burst Gravity(float x, float y) { _f["Gravity"] = J.Arr(x, y); return this; }
        public Burst Drag(float d) { _f["Drag"] = J.N(d); return this; }
        public Burst Rot(float a, float b) { _f["StartRotation"] = J.Arr(a, b); return this; }
        public Burst Spin(float a, float b) { _f["Spin"] = J.Arr(a, b); return this; }
        public Burst Size(float a, float b) { _f["Size"] = J.Arr(a, b); return this; }
        /// <summary>
        /// Takes any number of keys: StarPop's 0, 1.3, 1, 1.05, 1, 1, 0.9 start at nothing,
        /// overshoot and settle, which gives the pop.
        /// </summary>
        public Burst SizeOverLife(params float[] k) { _f["SizeOverLife"] = J.Arr(k); return this; }
        /// <summary>
        /// Strings go in as written, without passing through Col, so they must already be in the
        /// stored form. The lists end in alpha 00 to fade out, except in Twinkles, which ends
        /// opaque and shrinks to size 0 instead.
        /// </summary>
        public Burst Colors(params string[] c) { var a = new JsonArray(); foreach (var x in c) a.Add(x); _f["ColorOverLife"] = a; return this; }
        public Burst Palette(params string[] c) { var a = new JsonArray(); foreach (var x in c) a.Add(x); _f["Palette"] = a; return this; }
        public Burst Align() { _f["AlignToVelocity"] = true; return this; }
        /// <summary>
        /// Hands _f itself to the node, so one Burst gives one node; a second call would throw
        /// because _f already has a parent.
        /// </summary>
        public NodeJson Node(string name) => new NodeJson(name).Component("ParticleBurst", _f);
    }

    public static void Write(Output o)
    {
        string D(string name, Art a) => o.Drawing($"{Folder}/{name}", a);
        // Keep this drawing light: FX_Explosion throws 20 in Smoke and 7 in Core, and FX_Fail
        // another 10, so a triangle added to it counts 27 or 10 times.
        var puff = D("Puff", FxArt.Puff());
        var sparkle = D("Sparkle", FxArt.Sparkle());
        var ring = D("Ring", FxArt.Ring());
        var rays = D("Rays", FxArt.Rays());
        var star = D("Star", FxArt.Star());
        var bigStar = D("BigStar", FxArt.BigStar());
        var confetti = D("Confetti", FxArt.Confetti());
        var cross = D("Cross", FxArt.Cross());
        var streak = D("Streak", FxArt.Streak());

        // A puff of smoke where the citizen was: a flash, a ring, rolling clouds that rise, a few sparkles.
        o.Template("03. FX/FX_Explosion", new NodeJson("FX_Explosion").Children(
            new Burst().Count(1).Life(0.3f, 0.3f).Speed(0, 0).Size(4.5f, 4.5f).SizeOverLife(0.5f, 1.3f).Colors("#fffbe8ff", "#fff0c0aa", "#ffe0a000").Node("Flash"),
            new Burst().Drawing(ring).Count(1).Life(0.4f, 0.4f).Speed(0, 0).Size(4.4f, 4.4f).SizeOverLife(0.3f, 1.2f).Colors("#ffffffdd", "#ffffff00").Node("Ring"),
            new Burst().Drawing(puff).Count(20).Life(1.0f, 1.5f).Speed(2.6f, 5.2f).Dir(90, 360).Spawn(0.6f).Drag(2.8f).Gravity(0, 0.8f)
                .Rot(0, 360).Spin(20, 70).Size(1.1f, 1.8f).SizeOverLife(0.4f, 1.05f, 1.25f, 1.3f)
                .Colors("#ffffffff", "#f4f0ffff", "#dcd4f0dd", "#c8c0e000").Node("Smoke"),
            new Burst().Drawing(puff).Count(7).Life(1.1f, 1.6f).Speed(0.4f, 1.2f).Dir(90, 360).Spawn(0.5f).Drag(1.5f).Gravity(0, 0.5f)
                .Rot(0, 360).Spin(10, 30).Size(1.8f, 2.4f).SizeOverLife(0.6f, 1.1f, 1.2f).Colors("#ffffffff", "#eeeaf8ee", "#d8d0ec00").Node("Core"),
            new Burst().Drawing(sparkle).Count(10).Life(0.5f, 0.9f).Speed(3, 6).Dir(90, 360).Drag(2.2f).Spin(90, 200).Size(0.25f, 0.45f)
                .SizeOverLife(1, 1, 0.4f).Colors("#ffffffff", "#fff2a0ff", "#ffd04000").Node("Sparkles")));

        // A bright success burst: glow, turning rays, a smiling star that pops, stars flying out and confetti falling.
        o.Template("03. FX/FX_Success", new NodeJson("FX_Success").Children(
            new Burst().Count(1).Life(0.8f, 0.8f).Speed(0, 0).Size(5.5f, 5.5f).SizeOverLife(0.4f, 1.2f, 1.4f).Colors("#fff6c0ff", "#ffe68acc", "#ffd04000").Node("Glow"),
            new Burst().Drawing(rays).Count(1).Life(1.5f, 1.5f).Speed(0, 0).Spin(35, 35).Size(5.5f, 5.5f).SizeOverLife(0.2f, 1, 1.1f, 1.15f)
                .Colors("#ffffff00", "#ffffffff", "#ffffffcc", "#ffffff00").Node("Rays"),
            new Burst().Drawing(ring).Count(1).Life(0.5f, 0.5f).Speed(0, 0).Size(4.5f, 4.5f).SizeOverLife(0.2f, 1.2f).Colors("#fff8d0ff", "#ffe08000").Node("Ring"),
            new Burst().Drawing(confetti).Count(36).Life(1.3f, 1.9f).Speed(4, 8.5f).Dir(90, 150).Spawn(0.3f).Gravity(0, -7).Drag(1.2f)
                .Rot(0, 360).Spin(240, 600).Size(0.12f, 0.2f).Palette("#ff5a6e", "#ffc83a", "#4ac87a", "#3f8fd8", "#b86ae8", "#ff9a3a")
                .Colors("#ffffffff", "#ffffffff", "#ffffffff", "#ffffff00").Node("Confetti"),
            new Burst().Drawing(star).Count(14).Life(0.9f, 1.4f).Speed(3.5f, 7).Dir(90, 360).Drag(1.8f).Gravity(0, -3)
                .Rot(0, 360).Spin(120, 300).Size(0.35f, 0.7f).SizeOverLife(0.3f, 1, 1, 0.6f).Colors("#ffffffff", "#ffffffff", "#ffffff00").Node("Stars"),
            new Burst().Drawing(sparkle).Count(14).Over(0.9f).Life(0.4f, 0.7f).Speed(0.1f, 0.6f).Dir(90, 360).Spawn(2.4f).Spin(60, 120).Size(0.3f, 0.55f)
                .SizeOverLife(0, 1, 0).Colors("#ffffffff", "#fff6b0ff").Node("Twinkles"),
            new Burst().Drawing(bigStar).Count(1).Life(1.7f, 1.7f).Speed(0, 0).Size(2, 2).SizeOverLife(0, 1.3f, 1, 1.05f, 1, 1, 0.9f)
                .Colors("#ffffffff", "#ffffffff", "#ffffffff", "#ffffffff", "#ffffff00").Node("StarPop")));

        // The fail mark: a red flash, streaks, grey puffs and a big red cross that pops in and fades.
        o.Template("03. FX/FX_Fail", new NodeJson("FX_Fail").Children(
            new Burst().Count(1).Life(0.5f, 0.5f).Speed(0, 0).Size(5, 5).SizeOverLife(0.4f, 1.2f).Colors("#ff5a5acc", "#ff404000").Node("Flash"),
            new Burst().Drawing(streak).Count(10).Life(0.35f, 0.5f).Speed(7, 10).Dir(90, 360).Drag(3).Align().Size(0.9f, 1.3f).SizeOverLife(1, 0.6f)
                .Colors("#ffd0d0ff", "#ff6a6a00").Node("Streaks"),
            new Burst().Drawing(puff).Count(10).Life(0.7f, 1.1f).Speed(1.6f, 3.2f).Dir(90, 360).Spawn(0.6f).Drag(2.4f).Gravity(0, 0.6f)
                .Rot(0, 360).Spin(20, 60).Size(0.6f, 1).SizeOverLife(0.5f, 1.1f, 1.2f).Colors("#d8d4e0ff", "#b8b4c4dd", "#a09cb000").Node("Puffs"),
            new Burst().Drawing(cross).Count(1).Life(1.7f, 1.7f).Speed(0, 0).Rot(-6, 6).Size(2.4f, 2.4f).SizeOverLife(0, 1.35f, 0.95f, 1.02f, 1, 1, 0.95f)
                .Colors("#ffffffff", "#ffffffff", "#ffffffff", "#ffffffff", "#ffffff00").Node("Cross")));
    }
}
