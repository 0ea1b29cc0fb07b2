/*
 * Builds a splash screen and fades its title in before loading the next scene. Build hands the
 * logo's CanvasGroup to the component, and Start runs FadeIn, which raises that group's alpha
 * frame by frame.
 */
using System.Collections;

namespace PuzzleTrio.Game.Core;

/// <summary>The splash screen: the logo fades in, then the home scene loads.</summary>
public sealed class StartSplash : Component
{
    public const float FadeSeconds = 2f;
    public const string NextScene = "Home";

    public CanvasGroup? logo;

    protected override void Start() => StartRoutine(FadeIn());

    private IEnumerator FadeIn()
    {
        float t = 0;
        if (logo != null) logo.alpha = 0;
        while (t < FadeSeconds)
        {
            yield return null;
            t += Time.deltaTime;
            // The last frame usually overshoots, so the ratio is capped: t = 0.5 gives 0.25, t =
            // 2.1 gives 1 rather than 1.05.
            if (logo != null) logo.alpha = Math.Min(1f, t / FadeSeconds);
        }
        // Reached after the same wait when logo is null, since only the alpha writes depend on it.
        Scenes.Load(NextScene);
    }

    /// <summary>Builds the splash scene's nodes.</summary>
    public static Node Build()
    {
        var root = new Node("Splash").Stretch();
        var bg = root.AddComponent<Image>();
        bg.color = new Color(0.11f, 0.13f, 0.2f, 1f);

        var logoNode = new Node("Logo", root);
        logoNode.SizeDelta = new Vector2(560, 200);
        var group = logoNode.AddComponent<CanvasGroup>();
        group.alpha = 0;
        var title = new Node("Title", logoNode).Stretch();
        var text = title.AddComponent<Text>();
        text.text = "PuzzleTrio";
        text.fontSize = 96;
        text.color = new Color(1f, 0.85f, 0.3f, 1f);
        text.raycastTarget = false;

        var splash = root.AddComponent<StartSplash>();
        splash.logo = group;
        return root;
    }
}
