using System.Collections;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// What the three loading screens share: a background load of <see cref="targetScene"/> held back
/// from appearing, and a shown progress that climbs toward the load's progress by a fixed step a
/// frame (never jumping, never going back), then to 100 by the final step; then the screen's
/// finishing steps run and the scene may appear.
/// </summary>
public abstract class SceneLoader : Component
{
    public float displayProgress;
    public int toProgress;
    public string targetScene = "";
    public SceneLoad? op;
    public bool isFinishedLoading;

    /// <summary>Shown progress gained per frame while loading, and on the way to 100.</summary>
    protected abstract float Step { get; }
    protected abstract float FinalStep { get; }

    /// <summary>The target while the load is under way: the load's progress × 100 (or less).</summary>
    protected virtual int Target(SceneLoad load) => (int)(load.Progress * 100f);

    /// <summary>The load is ready to finish (the scene prepared and anything else this screen waits for).</summary>
    protected virtual bool Ready(SceneLoad load) => load.Progress >= 0.9f;

    /// <summary>Redraws the bar (and whatever follows it) for <see cref="displayProgress"/>.</summary>
    protected abstract void Show();

    /// <summary>Runs once the display reached 100, before the scene may appear.</summary>
    protected abstract IEnumerator Finish();

    /// <summary>Where to go when the target scene does not exist.</summary>
    protected virtual string Fallback => LevelExit.MainMenuScene;

    public void LoadGame() => StartCoroutine(StartLoading(targetScene));

    public IEnumerator StartLoading(string scene)
    {
        op = SceneObject.Engine.Scenes.LoadSceneAsync(scene);
        if (op == null)
        {
            Log.Line($"Loading: no scene '{scene}'; going to '{Fallback}'");
            op = SceneObject.Engine.Scenes.LoadSceneAsync(Fallback);
            if (op == null) yield break;
        }
        op.AllowSceneActivation = false;
        while (!Ready(op))
        {
            toProgress = Math.Max(toProgress, Target(op));
            if (displayProgress < toProgress)
            {
                displayProgress = Math.Min(toProgress, displayProgress + Step);
                Show();
            }
            yield return WaitForEndOfFrame.Instance;
        }
        toProgress = 100;
        while (displayProgress < toProgress)
        {
            displayProgress = Math.Min(100f, displayProgress + FinalStep);
            Show();
            yield return WaitForEndOfFrame.Instance;
        }
        yield return Finish();
        AllowSceneActivity();
    }

    public void AllowSceneActivity()
    {
        if (op != null) op.AllowSceneActivation = true;
    }

    /// <summary>What every loading screen leaves behind: the next scene starts a fresh life at its start.</summary>
    protected static void ClearRunKeys()
    {
        Prefs.SetInt(PrefsKeys.LoseLife, 0);
        Prefs.SetInt(PrefsKeys.CurrentSavePoint, 0);
    }
}
