using System.Collections;
using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>
/// The loading overlay of the app's start: fades in, fills its bar while the scene loads in the background,
/// waits for the app-open ad (at most about five seconds after 90 %), and fades out once the scene is there.
/// One overlay for the app's lifetime.
/// </summary>
public class LoadingSceneController : Behaviour
{
    public const float MaxAdWaitSeconds = 5f;

    public CanvasGroup canvasGroup = null!;
    public Image progressBar = null!;
    public string loadSceneName = "";

    /// <summary>The registered overlay; else one already in the loaded scenes; else a new one from "LoadingUI_Prefab".</summary>
    public static LoadingSceneController Instance =>
        World.RequireCurrent.Singles.GetOrCreate(
            static w => w.Instantiate(LoadingUITemplate.Template).GetComponent<LoadingSceneController>()!, includeInactive: true);

    protected override void Awake()
    {
        if (Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        Singles.Release(this);
        Scenes.sceneLoaded -= OnSceneLoaded;
    }

    public void LoadScene(string sceneName)
    {
        gameObject.SetActive(true);
        Scenes.sceneLoaded -= OnSceneLoaded;
        Scenes.sceneLoaded += OnSceneLoaded;
        loadSceneName = sceneName;
        StartCoroutine(LoadSceneProcess());
    }

    IEnumerator LoadSceneProcess()
    {
        progressBar.fillAmount = 0f;
        yield return StartCoroutine(Fade(true));

        var op = Scenes.LoadSceneAsync(loadSceneName);
        if (op == null)
        {
            // The scene manager has written why; the overlay must not cover the screen for good.
            Scenes.sceneLoaded -= OnSceneLoaded;
            StartCoroutine(Fade(false));
            yield break;
        }
        op.allowSceneActivation = false;
        float timer = 0f;

        while (!op.isDone)
        {
            yield return null;
            if (op.progress < 0.9f)
            {
                progressBar.fillAmount = op.progress;
                continue;
            }
            timer += Time.unscaledDeltaTime;
            progressBar.fillAmount = 0.9f + 0.1f * Mathf.Clamp01(timer);
            if (progressBar.fillAmount >= 1f && (IsOpenAdLoaded() || timer > MaxAdWaitSeconds))
            {
                op.allowSceneActivation = true;
                yield break;
            }
        }
    }

    static bool IsOpenAdLoaded() => ADMob.Instance?.IsOpenAdLoaded() ?? false;

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name != loadSceneName) return;
        StartCoroutine(Fade(false));
        Scenes.sceneLoaded -= OnSceneLoaded;
    }

    IEnumerator Fade(bool isFadeIn)
    {
        float timer = 0f;
        do
        {
            yield return null;
            timer += Time.unscaledDeltaTime * 3f;
            canvasGroup.alpha = isFadeIn ? Mathf.Clamp01(timer) : 1f - Mathf.Clamp01(timer);
        } while (timer <= 1f);
        if (!isFadeIn) gameObject.SetActive(false);
    }
}
