using System.Numerics;

namespace Tollmere.Platform.Hosting;

/// <summary>
/// Runs the engine without a window on a manual clock: each <see cref="Step"/> is one frame of the given length.
/// Tests drive pointer and keys through it; UI helpers add clicking by node path. A host made with a reset runs in an
/// engine context of its caller's own (<see cref="EngineContext.Own"/>), current for the code that made it from then
/// on: tests that each make one run side by side without sharing engine state.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(bool reset = true)
    {
        if (reset)
        {
            Context = EngineContext.Own();
            Engine.Reset();
        }
        else Context = EngineContext.Current;
        Engine.IsHeadless = true;
        Engine.Graphics = Rendering.NullGraphics.Instance;
    }

    /// <summary>The engine context this host steps.</summary>
    public EngineContext Context { get; }

    public int Frames { get; private set; }

    public void Step(float dt = DefaultDelta)
    {
        Engine.Step(dt);
        Frames++;
    }

    public void StepFrames(int frames, float dt = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until the scaled game clock has advanced by <paramref name="seconds"/>.</summary>
    public void RunFor(float seconds, float dt = DefaultDelta)
    {
        var end = Time.UnscaledNow + seconds - Time.Epsilon;
        while (Time.UnscaledNow < end) Step(dt);
    }

    /// <summary>Steps until the condition holds; false when it has not after <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f, float dt = DefaultDelta)
    {
        var end = Time.UnscaledNow + maxSeconds;
        while (!condition())
        {
            if (Time.UnscaledNow >= end || Engine.QuitRequested) return condition();
            Step(dt);
        }
        return true;
    }

    /// <summary>A press and release at a reference-canvas position, over two frames.</summary>
    public void ClickAt(Vector2 position)
    {
        Input.SetPointer(position, true);
        Step();
        Input.SetPointer(position, false);
        Step();
    }

    public void PressKey(Key key)
    {
        Input.KeyDown(key);
        Step();
        Input.KeyUp(key);
        Step();
    }

    public void Type(string text)
    {
        Input.TypeText(text);
        Step();
    }
}
