using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// What the game keeps of one pupil between runs: the best stars of each level, the grade last played, the number of
/// sittings, the deck of questions to review and the teacher's assignments last fetched. Stored as a small versioned JSON document; members a later version
/// adds are kept as they were read and written back unchanged.
/// </summary>
public sealed class TmPupilProfile
{
    /// <summary>The format this game writes. A later game reads this one and every earlier one.</summary>
    public const int FormatVersion = 1;

    private readonly Dictionary<(int Grade, int Stage, int Level), int> _stars = new();
    private readonly Dictionary<(int Grade, int Stage, int Level), int> _scores = new();
    private readonly Dictionary<(int Grade, string Kind), int> _wrongByKind = new();
    private JsonObject _unknown = new();

    /// <summary>Runs of the game in which this pupil played (the current one included once it has begun).</summary>
    public int Sittings;
    /// <summary>The grade of the last level played, 0 before the first.</summary>
    public int LastGrade;
    /// <summary>The stage of the last level played, 0 before the first.</summary>
    public int LastStage;
    public TmQuizDeck Deck { get; } = new();
    /// <summary>"시간 여유": the pupil asked for half as much time again on every level.</summary>
    public bool ExtraTime;

    /// <summary>The teacher's open assignments as last fetched from the learning service, kept for play without it.</summary>
    public List<TmAssignment> Assignments { get; private set; } = new();

    /// <summary>Questions of earlier assignments that wait in the review deck (the quiz table does not hold them).</summary>
    public List<TmNetData_Quiz> KeptQuestions { get; } = new();

    /// <summary>
    /// Takes the service's list of open assignments. The questions of the assignments it replaces stay while the
    /// review deck holds them, so a mistake of an assignment comes back in review like any other.
    /// </summary>
    public void ReplaceAssignments(List<TmAssignment> fresh)
    {
        var inDeck = Deck.Entries.Select(e => e.Code).ToHashSet(StringComparer.Ordinal);
        var freshCodes = fresh.SelectMany(a => a.Questions).Select(q => q.QuestionCode).ToHashSet(StringComparer.Ordinal);
        var keep = Assignments.SelectMany(a => a.Questions).Concat(KeptQuestions)
            .Where(q => inDeck.Contains(q.QuestionCode) && !freshCodes.Contains(q.QuestionCode))
            .GroupBy(q => q.QuestionCode).Select(g => g.First()).ToList();
        KeptQuestions.Clear();
        KeptQuestions.AddRange(keep);
        Assignments = fresh;
    }

    /// <summary>Every question the profile holds that does not come from the quiz table: those of assignments and the kept ones.</summary>
    public IEnumerable<TmNetData_Quiz> OutsideQuestions() => Assignments.SelectMany(a => a.Questions).Concat(KeptQuestions);

    /// <summary>The version of the file it was read from (0: new).</summary>
    public int ReadVersion { get; private set; }

    public int BestStars(int grade, int stage, int level) => _stars.TryGetValue((grade, stage, level), out var s) ? s : 0;

    /// <summary>Keeps the better of the saved and the new stars; returns whether it changed.</summary>
    public bool RecordStars(int grade, int stage, int level, int stars)
    {
        stars = Math.Clamp(stars, 0, 3);
        if (stars <= BestStars(grade, stage, level)) return false;
        _stars[(grade, stage, level)] = stars;
        return true;
    }

    public int BestScore(int grade, int stage, int level) => _scores.TryGetValue((grade, stage, level), out var s) ? s : 0;

    /// <summary>Keeps the better of the saved and the new score of a level; returns whether it changed.</summary>
    public bool RecordScore(int grade, int stage, int level, int score)
    {
        if (score <= BestScore(grade, stage, level)) return false;
        _scores[(grade, stage, level)] = score;
        return true;
    }

    /// <summary>Counts a wrong judgement of a question of this kind in the grade.</summary>
    public void CountWrong(int grade, string kind, int times = 1)
    {
        if (kind.Length == 0 || times <= 0) return;
        _wrongByKind[(grade, kind)] = WrongCount(grade, kind) + times;
    }

    public int WrongCount(int grade, string kind) => _wrongByKind.TryGetValue((grade, kind), out var n) ? n : 0;

    /// <summary>The kinds of the grade the pupil got wrong, most often first (ties by name), with their counts.</summary>
    public IReadOnlyList<(string Kind, int Count)> WrongKinds(int grade) =>
        _wrongByKind.Where(kv => kv.Key.Grade == grade).Select(kv => (kv.Key.Kind, kv.Value))
            .OrderByDescending(k => k.Value).ThenBy(k => k.Kind, StringComparer.Ordinal).ToList();

    public bool HasStars(int grade)
    {
        foreach (var k in _stars.Keys) if (k.Grade == grade) return true;
        return false;
    }

    public string ToJson()
    {
        var o = new JsonObject();
        foreach (var kv in _unknown) o[kv.Key] = kv.Value?.DeepClone();
        o["version"] = FormatVersion;
        o["sittings"] = Sittings;
        o["lastGrade"] = LastGrade;
        o["lastStage"] = LastStage;
        var stars = new JsonObject();
        foreach (var kv in _stars.OrderBy(k => k.Key))
            stars[string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", kv.Key.Grade, kv.Key.Stage, kv.Key.Level)] = kv.Value;
        o["stars"] = stars;
        var scores = new JsonObject();
        foreach (var kv in _scores.OrderBy(k => k.Key))
            scores[string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", kv.Key.Grade, kv.Key.Stage, kv.Key.Level)] = kv.Value;
        o["scores"] = scores;
        var wrong = new JsonArray();
        foreach (var kv in _wrongByKind.OrderBy(k => k.Key.Grade).ThenBy(k => k.Key.Kind, StringComparer.Ordinal))
            wrong.Add(new JsonObject { ["grade"] = kv.Key.Grade, ["kind"] = kv.Key.Kind, ["count"] = kv.Value });
        o["wrongKinds"] = wrong;
        o["extraTime"] = ExtraTime;
        var deck = new JsonArray();
        foreach (var e in Deck.Entries)
            deck.Add(new JsonObject { ["code"] = e.Code, ["grade"] = e.Grade, ["box"] = e.Box, ["due"] = e.DueSitting, ["moved"] = e.MovedSitting });
        o["deck"] = deck;
        var assignments = new JsonArray();
        foreach (var a in Assignments) assignments.Add(a.ToJson());
        o["assignments"] = assignments;
        var kept = new JsonArray();
        foreach (var q in KeptQuestions) kept.Add(TmAssignment.QuestionJson(q));
        o["teacherQuestions"] = kept;
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>More review questions than any quiz table holds: such a deck is not one this game wrote.</summary>
    public const int MaxDeckEntries = 10_000;

    // A member named twice is damage, not a choice of the later one.
    private static readonly JsonDocumentOptions s_strict = new() { AllowDuplicateProperties = false };

    /// <summary>Reads a stored profile.</summary>
    /// <exception cref="FormatException">the text is not a profile this game can read</exception>
    public static TmPupilProfile FromJson(string text)
    {
        JsonObject o;
        try
        {
            o = JsonNode.Parse(text, documentOptions: s_strict) as JsonObject ?? throw new FormatException("the profile is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new FormatException("the profile is not valid JSON: " + e.Message, e);
        }
        var p = new TmPupilProfile();
        try
        {
            p.ReadVersion = Int(o, "version");
            if (p.ReadVersion < 1) throw new FormatException("the profile has no version");
            p.Sittings = Math.Max(0, Int(o, "sittings"));
            p.LastGrade = Int(o, "lastGrade");
            p.LastStage = Int(o, "lastStage");
            if (o["stars"] is JsonObject stars)
                foreach (var kv in stars)
                {
                    var (g, s, l, n) = LevelEntry(kv.Key, kv.Value, "stars");
                    p.RecordStars(g, s, l, n);
                }
            if (o["scores"] is JsonObject scores)
                foreach (var kv in scores)
                {
                    var (g, s, l, n) = LevelEntry(kv.Key, kv.Value, "scores");
                    p.RecordScore(g, s, l, n);
                }
            if (o["wrongKinds"] is JsonArray wrong)
                foreach (var item in wrong)
                {
                    if (item is not JsonObject e) throw new FormatException("a wrongKinds entry is not an object");
                    var kind = e["kind"] is JsonValue k && k.TryGetValue<string>(out var ks) ? ks : "";
                    p.CountWrong(Int(e, "grade"), kind, Int(e, "count"));
                }
            if (o["extraTime"] is JsonValue extra)
                p.ExtraTime = extra.TryGetValue<bool>(out var b) ? b : throw new FormatException("\"extraTime\" is not true or false");
            if (o["deck"] is JsonArray deck)
            {
                if (deck.Count > MaxDeckEntries) throw new FormatException($"the review deck holds {deck.Count} questions");
                foreach (var item in deck)
                {
                    if (item is not JsonObject e) throw new FormatException("a deck entry is not an object");
                    p.Deck.AddLoaded(new TmQuizDeck.Entry
                    {
                        Code = e["code"] is JsonValue c && c.TryGetValue<string>(out var code) ? code : "",
                        Grade = Int(e, "grade"),
                        Box = Int(e, "box"),
                        DueSitting = Int(e, "due"),
                        MovedSitting = Int(e, "moved"),
                    });
                }
            }
            // Kept from the service: a damaged entry is left out, the rest of the profile still counts.
            if (o["assignments"] is JsonArray assignments)
            {
                foreach (var item in assignments)
                {
                    if (TmAssignment.Read(item, out var why) is { } a) p.Assignments.Add(a);
                    else Log.Warn($"A kept assignment of the profile is left out: {why}");
                }
            }
            if (o["teacherQuestions"] is JsonArray kept)
                foreach (var item in kept)
                    if (TmAssignment.ReadKeptQuestion(item) is { } q) p.KeptQuestions.Add(q);
        }
        catch (Exception e) when (e is InvalidOperationException or JsonException or ArgumentException)
        {
            throw new FormatException("the profile cannot be read: " + e.Message, e);
        }
        foreach (var kv in o)
            if (kv.Key is not ("version" or "sittings" or "lastGrade" or "lastStage" or "stars" or "deck" or "scores" or "wrongKinds" or "extraTime"
                or "assignments" or "teacherQuestions"))
                p._unknown[kv.Key] = kv.Value?.DeepClone();
        return p;
    }

    private static (int Grade, int Stage, int Level, int Value) LevelEntry(string key, JsonNode? value, string member)
    {
        var parts = key.Split('-');
        if (parts.Length != 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) ||
            !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ||
            !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) || value is not JsonValue v ||
            !v.TryGetValue<int>(out var n))
            throw new FormatException($"the {member} entry \"{key}\" cannot be read");
        return (g, s, l, n);
    }

    private static int Int(JsonObject o, string name)
    {
        var n = o[name];
        if (n == null) return 0;
        if (n is JsonValue v && v.TryGetValue<int>(out var i)) return i;
        throw new FormatException($"\"{name}\" is not a whole number");
    }
}
