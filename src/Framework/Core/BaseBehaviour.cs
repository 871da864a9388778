using Tollmere.Platform;

/// <summary>Component base of the shell classes; the node stands for the transform and is cached on first use.</summary>
public class BaseBehaviour : Component
{
    protected bool initTransform;
    protected Node? cachedTransform;

#pragma warning disable IDE1006 // the shell classes keep the lower-case accessor they were written against
    public Node transform
#pragma warning restore IDE1006
    {
        get
        {
            if (!initTransform)
            {
                cachedTransform = Node;
                initTransform = true;
            }
            return cachedTransform!;
        }
    }
}
