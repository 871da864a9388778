using System.Collections;
using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.UI;

/// <summary>
/// The start-up splash: fades a picture in over <see cref="duration"/> seconds, holds it for
/// <see cref="showImageTIme"/> seconds, fades it out over <see cref="duration"/> and loads the platform scene
/// <see cref="nextSceneName"/>, which replaces the splash scene and this manager with it.
/// </summary>
public class FadeInOutManager : Component
{
    public CanvasGroup? canvasGroup;
    public float duration;
    public float showImageTIme;
    public bool isCompleteFade;
    public string nextSceneName = "";

    public override void OnStart() => StartRoutine(StartFade());

    public IEnumerator StartFade()
    {
        StartRoutine(FadeInOut(true));
        yield return new WaitUntil(() => isCompleteFade);
        yield return new WaitForSeconds(showImageTIme);
        StartRoutine(FadeInOut(false));
    }

    public void FadeIn() => StartRoutine(FadeInOut(true));

    public void FadeOut() => StartRoutine(FadeInOut(false));

    public IEnumerator FadeInOut(bool isFadein)
    {
        float length = float.IsNaN(duration) ? 0f : Math.Max(0f, duration);
        float r = length > 0f ? 1f / length : 0f;
        float timer = 0f;
        SetAlpha(isFadein ? 0f : 1f);
        while (timer < length)
        {
            SetAlpha(isFadein ? timer * r : 1f - timer * r);
            yield return null;
            timer += Time.DeltaTime;
        }
        if (isFadein)
        {
            SetAlpha(1f);
            isCompleteFade = true;
        }
        else
        {
            SetAlpha(0f);
            LoadNextScene();
        }
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null && !canvasGroup.IsDestroyed) canvasGroup.Alpha = alpha;
    }

    private void LoadNextScene()
    {
        // An unknown name would tear the splash down and leave nothing on screen: stay on the splash and say why.
        if (string.IsNullOrEmpty(nextSceneName))
        {
            Log.Error("FadeInOutManager: no scene is named to load after the splash.");
            return;
        }
        if (!Engine.SceneExists(nextSceneName))
        {
            // The game's next scene file is gone: the installation is damaged.
            ContentFault.Report(new ContentException(ContentPaths.ScenePath(nextSceneName), "the scene file is missing"));
            return;
        }
        Engine.LoadScene(nextSceneName);
    }
}
