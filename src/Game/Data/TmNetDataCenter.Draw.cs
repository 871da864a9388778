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

    /// <summary>The draw of the current game session.</summary>
    private static TmQuizDraw D => TmGameSession.Current.Draw;

    /// <summary>Whether stages draw mostly from their own difficulty band (the setting, on unless turned off).</summary>
    public static bool DifficultyByStage => Settings.GetBool(DifficultyByStageKey, true);

    /// <summary>The difficulty band a stage draws mostly from: stages 1-2 band 1, 3-4 band 2, 5-6 band 3.</summary>
    public static int BandOfStage(int stage) => Math.Clamp((stage + 1) / 2, 1, 3);

    /// <summary>A question's band: its difficulty, with unrated or out-of-range values at the nearest end.</summary>
    public static int BandOf(TmNetData_Quiz q) => Math.Clamp(q.Difficulty, 1, 3);

    /// <summary>The pool's entries of a grade, in pool order (empty for a grade without questions).</summary>
    public static List<TmNetData_Quiz> QuizzesOfGrade(int grade) => D.Grades.TryGetValue(grade, out var l) ? l : D.Empty;

    public static TmNetData_Quiz? QuizByCode(string code) => D.ByCode.TryGetValue(code, out var q) ? q : null;

    /// <summary>Whether the level being drawn for is a review round (no progress report, no stars).</summary>
    public static bool IsReviewRound => D.LevelReview;

    /// <summary>Indexes <see cref="Quizzes"/> again after it was filled by other means than the table (benchmarks, tools).</summary>
    public static void RebuildPoolIndex() => IndexPool();

    private static void IndexPool()
    {
        D.Grades.Clear();
        D.ByCode.Clear();
        foreach (var q in Quizzes)
        {
            if (!D.Grades.TryGetValue(q.Grade, out var list)) D.Grades[q.Grade] = list = new List<TmNetData_Quiz>();
            list.Add(q);
            if (q.QuestionCode.Length > 0) D.ByCode.TryAdd(q.QuestionCode, q);
        }
    }

    /// <summary>
    /// Makes questions from outside the table (a teacher's own, of an assignment) known by their code, so the review
    /// deck can hold and draw them. They join no grade's list: the levels of the stages never draw them otherwise.
    /// </summary>
    public static void AddOutsideQuestions(IEnumerable<TmNetData_Quiz> questions)
    {
        foreach (var q in questions)
            if (q.QuestionCode.Length > 0 && (!D.ByCode.TryGetValue(q.QuestionCode, out var known) || known.Source == null))
                D.ByCode[q.QuestionCode] = q;
    }

    /// <summary>The next visitors carry exactly these questions, one after another, until the next level's plan.</summary>
    public static void BeginFixedDraw(IReadOnlyList<TmNetData_Quiz> questions)
    {
        D.Fixed = questions.ToList();
        D.FixedNext = 0;
        foreach (var q in D.Fixed) q.ShownInLevel = D.LevelSerial;
    }

    /// <summary>The questions still waiting to be shown first in the next level drawn.</summary>
    public static IReadOnlyCollection<TmNetData_Quiz> PinnedQuestions => D.Pinned;

    /// <summary>
    /// Puts these questions into the next level drawn, before anything else, in this order (a level with fewer
    /// question slots leaves the rest to the level after it). Review and assignment rounds keep to their own questions.
    /// </summary>
    public static void PinForNextLevel(IEnumerable<TmNetData_Quiz> questions)
    {
        foreach (var q in questions) D.Pinned.Enqueue(q);
    }

    /// <summary>A new pupil has met none of the questions yet.</summary>
    public static void ForgetMetQuizzes()
    {
        foreach (var q in Quizzes) q.ShownInLevel = q.MonsterShownInLevel = 0;
    }

    /// <summary>Drops deck questions that the quiz table no longer holds (a new question bank).</summary>
    public static void PruneDeck(TmQuizDeck deck)
    {
        if (D.ByCode.Count == 0) return;
        int gone = deck.RemoveWhere(e => !D.ByCode.ContainsKey(e.Code));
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
            if (e.Grade != grade || !D.ByCode.ContainsKey(e.Code)) continue;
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
        D.Fixed = null;
        D.LevelSerial++;
        D.LevelGrade = grade;
        D.LevelDeck = deck;
        D.LevelSitting = sitting;
        D.LevelReview = review;
        D.LevelBand = byStage ? BandOfStage(stage) : SlotAny;
        D.Slots.Clear();
        D.NextSlot = 0;
        // Deck questions come in through their own share only, so the share is what the pupil gets.
        var entries = deck.Entries;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Grade == grade && D.ByCode.TryGetValue(entries[i].Code, out var dq)) dq.InDeckForLevel = D.LevelSerial;
        if (questions <= 0) return;
        if (review)
        {
            for (int i = 0; i < questions; i++) D.Slots.Add(SlotDeck);
            return;
        }

        int fromDeck = Math.Min(questions / 3, DueInPool(deck, grade, sitting));
        int rest = questions - fromDeck;
        for (int i = 0; i < fromDeck; i++) D.Slots.Add(SlotDeck);
        if (D.LevelBand == SlotAny)
        {
            for (int i = 0; i < rest; i++) D.Slots.Add(SlotAny);
        }
        else
        {
            // The own band holds at least half of the whole level; about a third of the rest goes to the neighbours.
            int neighbours = rest >= 2 ? Math.Max(1, rest * 3 / 10) : 0;
            neighbours = Math.Max(0, Math.Min(neighbours, rest - (questions + 1) / 2));
            for (int i = 0; i < rest - neighbours; i++) D.Slots.Add(D.LevelBand);
            int flip = Rng.Range(0, 2);
            for (int i = 0; i < neighbours; i++)
                D.Slots.Add(D.LevelBand switch { 1 => 2, 3 => 2, _ => (i + flip) % 2 == 0 ? 1 : 3 });
        }
        // Fisher-Yates, so deck and neighbour questions are spread through the level.
        for (int n = D.Slots.Count; n > 1; n--)
        {
            int k = Rng.Range(0, n);
            (D.Slots[k], D.Slots[n - 1]) = (D.Slots[n - 1], D.Slots[k]);
        }
    }

    private static int DueInPool(TmQuizDeck deck, int grade, int sitting)
    {
        int n = 0;
        var entries = deck.Entries;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Grade == grade && entries[i].DueSitting <= sitting && D.ByCode.ContainsKey(entries[i].Code)) n++;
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
        if (D.Fixed != null)
        {
            for (int i = 0; i < count && D.Fixed.Count > 0; i++)
            {
                var f = D.Fixed[D.FixedNext++ % D.Fixed.Count];
                if (isMonster) f.MonsterShownInLevel = D.LevelSerial;
                into.Add(f);
            }
            return;
        }
        var grade = QuizzesOfGrade(D.LevelGrade);
        if (!D.LevelReview)
        {
            while (into.Count < count && D.Pinned.Count > 0)
            {
                var p = D.Pinned.Dequeue();
                if (into.Contains(p)) continue;
                p.ShownInLevel = D.LevelSerial;
                if (isMonster) p.MonsterShownInLevel = D.LevelSerial;
                into.Add(p);
                if (D.NextSlot < D.Slots.Count) D.NextSlot++;
            }
            if (into.Count == count) return;
        }
        if (count > grade.Count) throw new ArgumentException($"A visitor asks {count} questions but grade {D.LevelGrade} has {grade.Count}.", nameof(count));
        for (int i = into.Count; i < count; i++)
        {
            int slot = D.NextSlot < D.Slots.Count ? D.Slots[D.NextSlot++] : D.LevelBand;
            var q = Pick(slot, isMonster, into, grade);
            q.ShownInLevel = D.LevelSerial;
            if (isMonster) q.MonsterShownInLevel = D.LevelSerial;
            into.Add(q);
        }
    }

    private static TmNetData_Quiz Pick(int slot, bool isMonster, List<TmNetData_Quiz> visitor, List<TmNetData_Quiz> grade)
    {
        if (slot == SlotDeck)
        {
            var d = PickDeck();
            if (d != null) return d;
            slot = D.LevelBand;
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
            if (q.ShownInLevel == D.LevelSerial || (!deckToo && q.InDeckForLevel == D.LevelSerial)) continue;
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
        if (D.LevelDeck == null) return null;
        TmNetData_Quiz? best = null;
        int bestDue = int.MaxValue, ties = 0;
        var entries = D.LevelDeck.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Grade != D.LevelGrade || (!D.LevelReview && e.DueSitting > D.LevelSitting)) continue;
            if (!D.ByCode.TryGetValue(e.Code, out var q) || q.ShownInLevel == D.LevelSerial || q.Grade != D.LevelGrade) continue;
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
            if (visitor.Contains(q) || (monsterShown is bool m && (q.MonsterShownInLevel == D.LevelSerial) != m)) continue;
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
            changed |= profile.Deck.Record(quizzes[i].QuestionCode, quizzes[i].Grade, right, profile.Sittings, D.LevelReview);
            if (right) continue;
            profile.CountWrong(quizzes[i].Grade, quizzes[i].Kind);
            changed = true;
        }
        if (changed) TmPupilStore.Save();
    }
}
