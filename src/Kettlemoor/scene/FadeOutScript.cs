using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>Fades an overlay image from opaque to transparent as its scene starts; can bring it back quickly.</summary>
public class FadeOutScript : Script
{
    public const float FadeOutSeconds = 3.5f;
    public const float FadeInSeconds = 0.25f;

    public Image fadeOverlay = null!;

    /// <summary>What the fade waits for between its steps: one frame.</summary>
    public object? fadeInstruction = Wait.Frame;

    public override void Start()
    {
        fadeOverlay.GameObject.SetActive(true);
        StartSequence(FadeOut(fadeOverlay));
    }

    /// <summary>Fades the image's alpha from 1 to 0 over <see cref="FadeOutSeconds"/>, one step per frame.</summary>
    public IEnumerator FadeOut(Image image)
    {
        float elapsed = 0f;
        Color colour = image.Color;
        do
        {
            yield return fadeInstruction;
            elapsed += Time.DeltaTime;
            image.Color = colour.WithAlpha(1f - Math.Clamp(elapsed / FadeOutSeconds, 0f, 1f));
        }
        while (elapsed < FadeOutSeconds);
    }

    /// <summary>Brings the overlay back to opaque in a quarter second of real time, whatever the game's time scale.</summary>
    public void FadeIn() => fadeOverlay.CrossFadeAlpha(1f, FadeInSeconds, true);
}
