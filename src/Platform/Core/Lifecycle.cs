namespace Tollmere.Platform;

/// <summary>Drives the creation, enable, disable and destroy steps as nodes and components change state.</summary>
internal static class Lifecycle
{
    public static void RefreshActive(Node n)
    {
        bool now = n.ComputeActiveInHierarchy();
        if (now == n.ActiveInHierarchyFlag) return;
        n.ActiveInHierarchyFlag = now;
        if (now)
        {
            var comps = n.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (!n.ActiveInHierarchyFlag) return; // a step deactivated the node again
                Activate(comps[i]);
            }
            var children = n.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (!n.ActiveInHierarchyFlag) return;
                RefreshActive(children[i]);
            }
        }
        else
        {
            var children = n.Children;
            for (int i = children.Count - 1; i >= 0; i--)
                if (i < children.Count) RefreshActive(children[i]);
            var comps = n.ComponentList;
            for (int i = 0; i < comps.Count; i++) Deactivate(comps[i]);
        }
    }

    public static void OnComponentAdded(Component c)
    {
        if (c.Node.ActiveInHierarchyFlag) Activate(c);
    }

    public static void RefreshEnabled(Component c)
    {
        if (c.IsDestroyed || !c.Node.ActiveInHierarchyFlag) return;
        if (c.Enabled) Activate(c);
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Engine.Unregister(c);
            Guard(c, c.OnDisable, "OnDisable");
        }
    }

    private static void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            Guard(c, c.OnCreate, "OnCreate");
            if (c.IsDestroyed || !c.Node.ActiveInHierarchyFlag) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Engine.Register(c);
            Guard(c, c.OnEnable, "OnEnable");
        }
    }

    private static void Deactivate(Component c)
    {
        c.StopAllRoutines();
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Engine.Unregister(c);
        Guard(c, c.OnDisable, "OnDisable");
    }

    public static void Guard(Component c, Action step, string name)
    {
        try { step(); }
        catch (Exception e) { Failed(e, $"{name} of {c}"); }
    }

    /// <summary>An error caught by the engine: a damaged game file ends the run; anything else is logged.</summary>
    public static void Failed(Exception e, string where)
    {
        if (!Content.ContentFault.TryReport(e)) Log.Exception(e, where);
    }

    public static void DestroyNode(Node n, bool immediate = false)
    {
        if (n.IsDestroyed) return;
        // Disable steps at once: the teardown is complete before the caller's next statement.
        if (n.ActiveInHierarchyFlag)
        {
            n.SetActiveFlagForDestroy();
        }
        MarkDestroyed(n);
        if (immediate) FinishDestroy(n);
        else Engine.QueueDestroy(n);
    }

    private static void MarkDestroyed(Node n)
    {
        n.IsDestroyed = true;
        foreach (var c in n.ComponentList) { c.StopAllRoutines(); c.IsDestroyed = true; }
        foreach (var child in n.Children) MarkDestroyed(child);
    }

    /// <summary>Destroy steps (children first) for created components, then removal from the hierarchy.</summary>
    public static void FinishDestroy(Node n)
    {
        CallDestroySteps(n);
        n.DetachForDestroy();
    }

    private static void CallDestroySteps(Node n)
    {
        var children = n.Children;
        for (int i = children.Count - 1; i >= 0; i--) CallDestroySteps(children[i]);
        foreach (var c in n.ComponentList)
        {
            if (c.Created && !c.DestroyStepDone)
            {
                c.DestroyStepDone = true;
                Guard(c, c.OnDestroy, "OnDestroy");
            }
        }
    }

    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllRoutines();
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Engine.Unregister(c);
            Guard(c, c.OnDisable, "OnDisable");
        }
        c.IsDestroyed = true;
        Engine.QueueDestroy(c);
    }

    public static void FinishDestroy(Component c)
    {
        if (c.Created && !c.DestroyStepDone)
        {
            c.DestroyStepDone = true;
            Guard(c, c.OnDestroy, "OnDestroy");
        }
        c.Node.ComponentList.Remove(c);
    }
}
