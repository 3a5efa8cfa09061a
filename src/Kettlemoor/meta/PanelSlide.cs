using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>The slide of a popup panel: a fixed number of units per frame until it reaches a height.</summary>
public static class PanelSlide
{
    // One frame between steps; the wait is nominal so the slide runs at the frame rate.
    private const float StepWait = 1e-9f;

    /// <summary>Moves the panel down by <paramref name="step"/> units per frame until it is at or below <paramref name="toY"/>.</summary>
    public static IEnumerator Down(Transform panel, float toY, float step)
    {
        while (panel.Position.y > toY)
        {
            Move(panel, -step);
            yield return Wait.Seconds(StepWait);
        }
    }

    /// <summary>Moves the panel up by <paramref name="step"/> units per frame until it is at or above <paramref name="toY"/>.</summary>
    public static IEnumerator Up(Transform panel, float toY, float step)
    {
        while (panel.Position.y < toY)
        {
            Move(panel, step);
            yield return Wait.Seconds(StepWait);
        }
    }

    /// <summary>Slides a panel away by its animator's parameter, then hides it once the slide has had its time.</summary>
    public static IEnumerator Away(GameObject? panel, string parameter, float seconds)
    {
        if (panel is null)
        {
            yield break;
        }

        panel.GetComponent<Animator>()?.SetBool(parameter, true);
        yield return Wait.Seconds(seconds);
        panel.SetActive(false);
    }

    private static void Move(Transform panel, float dy)
    {
        var p = panel.Position;
        panel.Position = new Vector3(p.x, p.y + dy, 0f);
    }
}
