using System.Collections;
using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The loading scene's manager: loads <see cref="TargetScene"/> in the background and lets it take over only when
/// the bar, which eases after the load progress, is full.
/// </summary>
public sealed class LoadingSceneManager : Component
{
    public const string SceneName = "1.LoadingScene";

    /// <summary>The scene to load next; set before the loading scene is entered.</summary>
    public static string TargetScene { get => Target.Value; set => Target.Value = value; }
    static readonly HostLocal<string> Target = new(static () => "");

    /// <summary>The bar shown in the loading scene.</summary>
    public Slider? TargetSlider;

    /// <summary>Enters the loading scene at once; it then loads <paramref name="sceneName"/>.</summary>
    public static void LoadScene(string sceneName)
    {
        TargetScene = sceneName;
        GameHost.Require().Scenes.LoadScene(SceneName);
    }

    protected override void Start()
    {
        // The bar comes in with a soft woosh and leaves with a chime when the next scene takes over.
        SoundManager.instance?.MainMenuSFXPlay(SoundManager.MainSFXType.ContentsWoosh);
        StartCoroutine(LoadSceneRoutine());
    }

    IEnumerator LoadSceneRoutine()
    {
        yield return null;
        var op = GameHost.Require().Scenes.LoadSceneAsync(TargetScene);
        op.AllowSceneActivation = false;
        var timer = 0f;
        SetBar(0f);
        yield return new WaitForSeconds(0.1f);
        while (!op.IsDone)
        {
            yield return null;
            timer += Time.deltaTime;
            var t = Mathf.Clamp01(timer);
            var value = Bar;
            if (op.Progress < 0.9f)
            {
                value += (op.Progress - value) * t;
                SetBar(value);
                if (Bar >= op.Progress) timer = 0f;
            }
            else
            {
                value += (1f - value) * t;
                SetBar(value);
                if (Bar == 1f)
                {
                    SoundManager.instance?.MainMenuSFXPlay(SoundManager.MainSFXType.ContentsUnlock);
                    op.AllowSceneActivation = true;
                    yield break;
                }
            }
        }
    }

    float _fallbackBar;

    /// <summary>The bar's value (kept even when the scene has no bar).</summary>
    public float Bar => TargetSlider != null ? TargetSlider.Value : _fallbackBar;

    void SetBar(float v)
    {
        v = Mathf.Clamp01(v);
        if (TargetSlider != null) TargetSlider.Value = v;
        else _fallbackBar = v;
    }
}
