// Stand-ins with the full names and fields of the game's table classes (another assembly, another version).
namespace Vell
{
    [Serializable]
    public class VNetData
    {
        [NonSerialized] private long _guid;
        public long Guid { get => _guid; set => _guid = value; }
    }

    [Serializable]
    public abstract class VDataInfo : VNetData
    {
    }

    [Serializable]
    public class VDataInfoManager
    {
    }
}

namespace Vell.Tollmere
{
    [Serializable]
    public class TmDataInfo_Quiz : VDataInfo
    {
        public string QuestionCode = string.Empty;
        public int Grade;
        public int Difficulty;
        public int Type;
        public string Title = string.Empty;
        public string Question = string.Empty;
        public int Answer;
    }

    [Serializable]
    public class TmDataInfoManager : VDataInfoManager
    {
        private Dictionary<int, List<TmDataInfo_Quiz>> _quizData = new();

        public void Add(TmDataInfo_Quiz quiz)
        {
            if (!_quizData.TryGetValue(quiz.Grade, out var list)) _quizData[quiz.Grade] = list = new List<TmDataInfo_Quiz>();
            list.Add(quiz);
        }
    }
}
