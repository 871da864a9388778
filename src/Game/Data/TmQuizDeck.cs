namespace Vell.Tollmere;

/// <summary>
/// The questions a pupil got wrong, each in a box of a spaced-repetition schedule. A misjudged question enters the
/// first box, which is due at once; each right answer while due moves it one box up and further away (1, 3, then 7
/// sittings); a right answer in the last box retires it; a wrong answer sends it back to the first box.
/// </summary>
public sealed class TmQuizDeck
{
    public sealed class Entry
    {
        public string Code = "";
        public int Grade;
        /// <summary>1 to <see cref="BoxCount"/>.</summary>
        public int Box = 1;
        /// <summary>The sitting from which the question is due.</summary>
        public int DueSitting;
        /// <summary>The sitting of the last move, so that one sitting moves a question up once at most.</summary>
        public int MovedSitting;
    }

    /// <summary>Sittings a question waits after a right answer in box 1, 2 and 3; a right answer in box 4 retires it.</summary>
    public static readonly int[] Intervals = { 1, 3, 7 };
    public static int BoxCount => Intervals.Length + 1;

    private readonly List<Entry> _entries = new();

    public IReadOnlyList<Entry> Entries => _entries;
    public int Count => _entries.Count;

    public Entry? Find(string code)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Code == code) return _entries[i];
        return null;
    }

    public int CountOfGrade(int grade)
    {
        int n = 0;
        for (int i = 0; i < _entries.Count; i++) if (_entries[i].Grade == grade) n++;
        return n;
    }

    public int DueCount(int grade, int sitting)
    {
        int n = 0;
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Grade == grade && _entries[i].DueSitting <= sitting) n++;
        return n;
    }

    /// <summary>
    /// Records one judgement of a question. <paramref name="practised"/>: the question was put before the pupil as
    /// review, so a right answer counts even before it is due. Returns whether the deck changed.
    /// </summary>
    public bool Record(string code, int grade, bool right, int sitting, bool practised = false)
    {
        if (code.Length == 0) return false;
        var e = Find(code);
        if (!right)
        {
            if (e == null)
            {
                _entries.Add(new Entry { Code = code, Grade = grade, Box = 1, DueSitting = sitting, MovedSitting = sitting });
                return true;
            }
            e.Box = 1;
            e.DueSitting = sitting;
            e.MovedSitting = sitting;
            return true;
        }
        if (e == null) return false;
        // Early right answers (met by chance before due) and a second right answer in one sitting do not count:
        // the spacing is what makes it stick.
        if (e.MovedSitting == sitting && e.Box > 1) return false;
        if (!practised && e.DueSitting > sitting) return false;
        if (e.Box >= BoxCount)
        {
            _entries.Remove(e);
            return true;
        }
        // Saturating: a pupil with two billion sittings keeps the question due from then on rather than from the past.
        e.DueSitting = (int)Math.Min(int.MaxValue, (long)sitting + Intervals[e.Box - 1]);
        e.Box++;
        e.MovedSitting = sitting;
        return true;
    }

    /// <summary>Adds an entry as read from a file (bad values are clamped; a repeated code keeps the first).</summary>
    public void AddLoaded(Entry e)
    {
        if (e.Code.Length == 0 || Find(e.Code) != null) return;
        e.Box = Math.Clamp(e.Box, 1, BoxCount);
        _entries.Add(e);
    }

    /// <summary>Drops the questions the quiz table no longer has; returns how many went.</summary>
    public int RemoveWhere(Predicate<Entry> unknown) => _entries.RemoveAll(unknown);

    public void Clear() => _entries.Clear();
}
