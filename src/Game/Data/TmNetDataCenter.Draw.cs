using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// The draw of the visitors' questions. A level is planned when it begins: how many of its questions come from the
/// pupil's deck (due ones, at most a third), how many from the stage's difficulty band and how many from the
/// neighbouring band. Each visitor then takes its questions from the plan: never one the level has shown already
/// while the grade has others, questions not met yet in this sitting first, and never, for a citizen, one that a
/// monster of the level has shown (the citizen's right answer would contradict the monster's wrong one).
/// Nothing here allocates once the pool is built, so a level's draw costs no garbage.
/// </summary>
public static partial class TmNetDataCenter
{
    public const string DifficultyByStageKey = "Quiz.DifficultyByStage";

    /// <summary>At most this many questions make up a review round (one visitor each).</summary>
    public const int ReviewRoundSize = 8;

    private const int SlotAny = -1;
    private const int SlotDeck = 0;

    private static readonly Dictionary<int, List<TmNetData_Quiz>> s_grades = new();
    private static readonly Dictionary<string, TmNetData_Quiz> s_byCode = new(StringComparer.Ordinal);
    private static readonly List<int> s_slots = new(64);
    private static readonly List<TmNetData_Quiz> s_empty = new();
    private static int s_nextSlot;
    private static int s_levelSerial;
    private static int s_levelGrade = 3;
    private static int s_levelBand = SlotAny;
    private static TmQuizDeck? s_levelDeck;
    private static int s_levelSitting;
    private static bool s_levelReview;

    /// <summary>Whether stages draw mostly from their own difficulty band (the setting, on unless turned off).</summary>
    public static bool DifficultyByStage => Settings.GetBool(DifficultyByStageKey, true);

    /// <summary>The difficulty band a stage draws mostly from: stages 1-2 band 1, 3-4 band 2, 5-6 band 3.</summary>
    public static int BandOfStage(int stage) => Math.Clamp((stage + 1) / 2, 1, 3);

    /// <summary>A question's band: its difficulty, with unrated or out-of-range values at the nearest end.</summary>
    public static int BandOf(TmNetData_Quiz q) => Math.Clamp(q.Difficulty, 1, 3);

    /// <summary>The pool's entries of a grade, in pool order (empty for a grade without questions).</summary>
    public static List<TmNetData_Quiz> QuizzesOfGrade(int grade) => s_grades.TryGetValue(grade, out var l) ? l : s_empty;

    public static TmNetData_Quiz? QuizByCode(string code) => s_byCode.TryGetValue(code, out var q) ? q : null;

    /// <summary>Whether the level being drawn for is a review round (no progress report, no stars).</summary>
    public static bool IsReviewRound => s_levelReview;

    /// <summary>Indexes <see cref="Quizzes"/> again after it was filled by other means than the table (benchmarks, tools).</summary>
    public static void RebuildPoolIndex() => IndexPool();

    private static void IndexPool()
    {
        s_grades.Clear();
        s_byCode.Clear();
        foreach (var q in Quizzes)
        {
            if (!s_grades.TryGetValue(q.Grade, out var list)) s_grades[q.Grade] = list = new List<TmNetData_Quiz>();
            list.Add(q);
            if (q.QuestionCode.Length > 0) s_byCode.TryAdd(q.QuestionCode, q);
        }
    }

    /// <summary>
    /// Makes questions from outside the table (a teacher's own, of an assignment) known by their code, so the review
    /// deck can hold and draw them. They join no grade's list: the levels of the stages never draw them otherwise.
    /// </summary>
    public static void AddOutsideQuestions(IEnumerable<TmNetData_Quiz> questions)
    {
        foreach (var q in questions)
            if (q.QuestionCode.Length > 0 && (!s_byCode.TryGetValue(q.QuestionCode, out var known) || known.Source == null))
                s_byCode[q.QuestionCode] = q;
    }

    // The questions of an assignment's round, in the order its visitors carry them (null: the level draws as usual).
    private static List<TmNetData_Quiz>? s_fixed;
    private static int s_fixedNext;

    /// <summary>The next visitors carry exactly these questions, one after another, until the next level's plan.</summary>
    public static void BeginFixedDraw(IReadOnlyList<TmNetData_Quiz> questions)
    {
        s_fixed = questions.ToList();
        s_fixedNext = 0;
        foreach (var q in s_fixed) q.ShownInLevel = s_levelSerial;
    }

    // Questions an author asked to see (--quiz): the next visitors of a level carry them first, one each question slot.
    private static readonly Queue<TmNetData_Quiz> s_pinned = new();

    /// <summary>The questions still waiting to be shown first in the next level drawn.</summary>
    public static IReadOnlyCollection<TmNetData_Quiz> PinnedQuestions => s_pinned;

    /// <summary>
    /// Puts these questions into the next level drawn, before anything else, in this order (a level with fewer
    /// question slots leaves the rest to the level after it). Review and assignment rounds keep to their own questions.
    /// </summary>
    public static void PinForNextLevel(IEnumerable<TmNetData_Quiz> questions)
    {
        foreach (var q in questions) s_pinned.Enqueue(q);
    }

    /// <summary>A new pupil has met none of the questions yet.</summary>
    public static void ForgetMetQuizzes()
    {
        foreach (var q in Quizzes) q.ShownInLevel = q.MonsterShownInLevel = 0;
    }

    /// <summary>Drops deck questions that the quiz table no longer holds (a new question bank).</summary>
    public static void PruneDeck(TmQuizDeck deck)
    {
        if (s_byCode.Count == 0) return;
        int gone = deck.RemoveWhere(e => !s_byCode.ContainsKey(e.Code));
        if (gone > 0) Log.Info($"{gone} review question(s) are no longer in the quiz table and left the deck");
    }

    /// <summary>
    /// The number of questions of the grade a review round plays now: the due ones, or with none due the soonest due
    /// (the round takes them in the order they fall due), at most <see cref="ReviewRoundSize"/>.
    /// </summary>
    public static int ReviewQuestionCount(TmQuizDeck deck, int grade, int sitting)
    {
        int due = 0, all = 0;
        var entries = deck.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Grade != grade || !s_byCode.ContainsKey(e.Code)) continue;
            all++;
            if (e.DueSitting <= sitting) due++;
        }
        return Math.Min(ReviewRoundSize, due > 0 ? due : all);
    }

    /// <summary>Plans the draw of a level of the pupil playing now.</summary>
    public static void BeginLevelDraw(int grade, int stage, int questions, bool review = false)
    {
        var profile = TmPupilStore.Current;
        BeginLevelDraw(grade, stage, questions, profile.Deck, profile.Sittings, review, DifficultyByStage);
    }

    /// <summary>
    /// Plans the draw of a level of <paramref name="questions"/> questions: a review round takes every question from
    /// the deck; another level takes up to a third from the deck's due questions, and, with difficulty by stage, the
    /// rest mostly from the stage's band with a share of the neighbouring band (<paramref name="byStage"/>; else from
    /// the whole grade).
    /// </summary>
    public static void BeginLevelDraw(int grade, int stage, int questions, TmQuizDeck deck, int sitting, bool review, bool byStage)
    {
        s_fixed = null;
        s_levelSerial++;
        s_levelGrade = grade;
        s_levelDeck = deck;
        s_levelSitting = sitting;
        s_levelReview = review;
        s_levelBand = byStage ? BandOfStage(stage) : SlotAny;
        s_slots.Clear();
        s_nextSlot = 0;
        // Deck questions come in through their own share only, so the share is what the pupil gets.
        var entries = deck.Entries;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Grade == grade && s_byCode.TryGetValue(entries[i].Code, out var dq)) dq.InDeckForLevel = s_levelSerial;
        if (questions <= 0) return;
        if (review)
        {
            for (int i = 0; i < questions; i++) s_slots.Add(SlotDeck);
            return;
        }

        int fromDeck = Math.Min(questions / 3, DueInPool(deck, grade, sitting));
        int rest = questions - fromDeck;
        for (int i = 0; i < fromDeck; i++) s_slots.Add(SlotDeck);
        if (s_levelBand == SlotAny)
        {
            for (int i = 0; i < rest; i++) s_slots.Add(SlotAny);
        }
        else
        {
            // The own band holds at least half of the whole level; about a third of the rest goes to the neighbours.
            int neighbours = rest >= 2 ? Math.Max(1, rest * 3 / 10) : 0;
            neighbours = Math.Max(0, Math.Min(neighbours, rest - (questions + 1) / 2));
            for (int i = 0; i < rest - neighbours; i++) s_slots.Add(s_levelBand);
            int flip = Rng.Range(0, 2);
            for (int i = 0; i < neighbours; i++)
                s_slots.Add(s_levelBand switch { 1 => 2, 3 => 2, _ => (i + flip) % 2 == 0 ? 1 : 3 });
        }
        // Fisher-Yates, so deck and neighbour questions are spread through the level.
        for (int n = s_slots.Count; n > 1; n--)
        {
            int k = Rng.Range(0, n);
            (s_slots[k], s_slots[n - 1]) = (s_slots[n - 1], s_slots[k]);
        }
    }

    private static int DueInPool(TmQuizDeck deck, int grade, int sitting)
    {
        int n = 0;
        var entries = deck.Entries;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Grade == grade && entries[i].DueSitting <= sitting && s_byCode.ContainsKey(entries[i].Code)) n++;
        return n;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the next <paramref name="count"/> questions of the level for one visitor.
    /// </summary>
    /// <exception cref="ArgumentException">the grade has fewer questions than the visitor asks</exception>
    public static void DrawVisitorQuizzes(bool isMonster, int count, List<TmNetData_Quiz> into)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        into.Clear();
        if (s_fixed != null)
        {
            for (int i = 0; i < count && s_fixed.Count > 0; i++)
            {
                var f = s_fixed[s_fixedNext++ % s_fixed.Count];
                if (isMonster) f.MonsterShownInLevel = s_levelSerial;
                into.Add(f);
            }
            return;
        }
        var grade = QuizzesOfGrade(s_levelGrade);
        if (!s_levelReview)
        {
            while (into.Count < count && s_pinned.Count > 0)
            {
                var p = s_pinned.Dequeue();
                if (into.Contains(p)) continue;
                p.ShownInLevel = s_levelSerial;
                if (isMonster) p.MonsterShownInLevel = s_levelSerial;
                into.Add(p);
                if (s_nextSlot < s_slots.Count) s_nextSlot++;
            }
            if (into.Count == count) return;
        }
        if (count > grade.Count) throw new ArgumentException($"A visitor asks {count} questions but grade {s_levelGrade} has {grade.Count}.", nameof(count));
        for (int i = into.Count; i < count; i++)
        {
            int slot = s_nextSlot < s_slots.Count ? s_slots[s_nextSlot++] : s_levelBand;
            var q = Pick(slot, isMonster, into, grade);
            q.ShownInLevel = s_levelSerial;
            if (isMonster) q.MonsterShownInLevel = s_levelSerial;
            into.Add(q);
        }
    }

    private static TmNetData_Quiz Pick(int slot, bool isMonster, List<TmNetData_Quiz> visitor, List<TmNetData_Quiz> grade)
    {
        if (slot == SlotDeck)
        {
            var d = PickDeck();
            if (d != null) return d;
            slot = s_levelBand;
        }
        TmNetData_Quiz? q = null;
        if (slot != SlotAny) q = PickUnshown(grade, slot, slot, false) ?? PickUnshown(grade, slot - 1, slot + 1, false);
        q ??= PickUnshown(grade, 1, 3, false) ?? PickUnshown(grade, 1, 3, true);
        // The grade is used up in this level: repeat one. A citizen never gets a monster's question (its right answer
        // would give the monster away afterwards), so monsters repeat their own kind's questions first.
        if (q == null && isMonster) q = PickRepeat(grade, visitor, monsterShown: true);
        q ??= PickRepeat(grade, visitor, monsterShown: false) ?? PickRepeat(grade, visitor, monsterShown: null);
        return q!;
    }

    /// <summary>A question of the bands not shown in this level, not met in this sitting if any, else the longest ago.</summary>
    private static TmNetData_Quiz? PickUnshown(List<TmNetData_Quiz> grade, int lowBand, int highBand, bool deckToo)
    {
        TmNetData_Quiz? best = null;
        int bestMark = int.MaxValue, ties = 0;
        foreach (var q in grade)
        {
            if (q.ShownInLevel == s_levelSerial || (!deckToo && q.InDeckForLevel == s_levelSerial)) continue;
            int band = BandOf(q);
            if (band < lowBand || band > highBand) continue;
            if (q.ShownInLevel < bestMark) { best = q; bestMark = q.ShownInLevel; ties = 1; }
            else if (q.ShownInLevel == bestMark && Rng.Range(0, ++ties) == 0) best = q;
        }
        return best;
    }

    /// <summary>A deck question of the grade not shown in this level: due ones first, the longest due first.</summary>
    private static TmNetData_Quiz? PickDeck()
    {
        if (s_levelDeck == null) return null;
        TmNetData_Quiz? best = null;
        int bestDue = int.MaxValue, ties = 0;
        var entries = s_levelDeck.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Grade != s_levelGrade || (!s_levelReview && e.DueSitting > s_levelSitting)) continue;
            if (!s_byCode.TryGetValue(e.Code, out var q) || q.ShownInLevel == s_levelSerial || q.Grade != s_levelGrade) continue;
            if (e.DueSitting < bestDue) { best = q; bestDue = e.DueSitting; ties = 1; }
            else if (e.DueSitting == bestDue && Rng.Range(0, ++ties) == 0) best = q;
        }
        return best;
    }

    /// <summary>A question already shown in the level; <paramref name="monsterShown"/>: only those a monster did (true), none a monster did (false), any (none).</summary>
    private static TmNetData_Quiz? PickRepeat(List<TmNetData_Quiz> grade, List<TmNetData_Quiz> visitor, bool? monsterShown)
    {
        TmNetData_Quiz? best = null;
        int ties = 0;
        foreach (var q in grade)
        {
            if (visitor.Contains(q) || (monsterShown is bool m && (q.MonsterShownInLevel == s_levelSerial) != m)) continue;
            if (Rng.Range(0, ++ties) == 0) best = q;
        }
        return best;
    }

    /// <summary>
    /// Records the pupil's judgement of a visitor for each question it showed: wrong ones go into the deck, right
    /// ones move up a box when due (or in a review round). The profile is saved at once.
    /// </summary>
    public static void RecordJudgement(IReadOnlyList<TmNetData_Quiz> quizzes, int shown, bool right)
    {
        var profile = TmPupilStore.Current;
        bool changed = false;
        for (int i = 0; i < shown && i < quizzes.Count; i++)
        {
            changed |= profile.Deck.Record(quizzes[i].QuestionCode, quizzes[i].Grade, right, profile.Sittings, s_levelReview);
            if (right) continue;
            profile.CountWrong(quizzes[i].Grade, quizzes[i].Kind);
            changed = true;
        }
        if (changed) TmPupilStore.Save();
    }

    private static void ResetDrawForTests()
    {
        s_grades.Clear();
        s_byCode.Clear();
        s_slots.Clear();
        s_nextSlot = 0;
        s_levelSerial = 0;
        s_levelGrade = 3;
        s_levelBand = SlotAny;
        s_levelDeck = null;
        s_levelSitting = 0;
        s_levelReview = false;
        s_fixed = null;
        s_fixedNext = 0;
        s_pinned.Clear();
    }
}
