using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>How the loading scene brings in its target.</summary>
public enum LoadSceneMode
{
    /// <summary>The target replaces the loading scene.</summary>
    Single,

    /// <summary>The target is added and the loading scene unloaded by name.</summary>
    Additive,
}

/// <summary>
/// The one way to change scene by build index: records the target and opens the loading scene,
/// which fades its overlay away, loads the target in the background and hands over to it.
/// </summary>
public class LoadingScreenManager : Script
{
    /// <summary>The build index to load next; -1 before any target.</summary>
    public static int sceneToLoad = -1;

    /// <summary>Build index of the loading scene.</summary>
    public static int loadingSceneIndex = 37;

    /// <summary>The scene the last load was asked from: where the loading scene returns when its target is missing.</summary>
    public static string sceneLoadedFrom = "";

    public Image fadeOverlay = null!;
    public float fadeDuration = 0.25f;
    public float waitOnLoadEnd = 0.25f;
    public LoadSceneMode loadSceneMode = LoadSceneMode.Single;
    public SceneLoad? operation;
    public SceneInfo currentScene;

    /// <summary>Loads a scene by build index through the loading scene. The index is not checked here.</summary>
    public static void LoadScene(int levelNum)
    {
        SceneManager.BackgroundLoadingPriority = LoadingPriority.High;
        sceneToLoad = levelNum;
        sceneLoadedFrom = SceneManager.ActiveScene.Name;
        SceneManager.LoadScene(loadingSceneIndex);
    }

    public override void Start()
    {
        if (sceneToLoad < 0)
        {
            return;
        }

        fadeOverlay.GameObject.SetActive(true);
        currentScene = SceneManager.ActiveScene;
        StartSequence(LoadAsync(sceneToLoad));
    }

    private IEnumerator LoadAsync(int levelNum)
    {
        yield return null;
        // Only the fade runs on real time; the waits follow the game's clock.
        fadeOverlay.CrossFadeAlpha(0f, fadeDuration, true);
        yield return Wait.Seconds(0.5f);
        operation = SceneManager.LoadSceneAsync(levelNum);
        if (operation is null)
        {
            // The target is not in the game (the engine has logged it): the player goes back to where the load
            // was asked from rather than waiting on a load that never ends.
            ReturnToCaller();
            yield break;
        }
        yield return Wait.Seconds(waitOnLoadEnd);
        if (loadSceneMode == LoadSceneMode.Additive)
        {
            SceneManager.UnloadScene(currentScene.Name);
        }
        else
        {
            operation.AllowSceneActivation = true;
        }
    }

    private void ReturnToCaller()
    {
        if (sceneLoadedFrom.Length > 0 && sceneLoadedFrom != currentScene.Name && SceneManager.HasScene(sceneLoadedFrom))
        {
            SceneManager.LoadScene(sceneLoadedFrom);
        }
        else
        {
            SceneManager.LoadScene(LevelCatalogue.MenuIndex);
        }
    }
}
