using Tollmere.Platform;
using Tollmere.Platform.Animation;

namespace Vell.Tollmere;

/// <summary>An object on the stage: carries the points a correct judgement of it earns and its animator.</summary>
public class TmStageObject : TmBaseObject
{
    public class NSetting
    {
        public int Score = 10;
    }

    public NSetting Setting = new();

    protected Animator? _animator;
    protected bool _userFound;

    public bool UserFound { get => _userFound; set => _userFound = value; }

    public override void OnCreate()
    {
        _animator = Node.GetComponentInChildren<Animator>();
    }

    public override void OnEnable() { }

    public virtual void OnUserFound()
    {
        Log.Info("OnUserFound");
        _userFound = true;
        Node.SetActive(false);
    }
}
