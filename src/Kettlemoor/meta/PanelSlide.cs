using System.Collections;
using Kettlemoor.Engine;

namespace Kettlemoor;

/// <summary>
/// The slide of a popup panel: a fixed number of units per frame until it reaches a height. A panel on its way out
/// (up and away) keeps its own buttons as they are, live or not; elsewhere on it a press reaches what it uncovers, as
/// the player sees it going.
/// </summary>
public static class PanelSlide
{
    // One frame between steps; the wait is nominal so the slide runs at the frame rate.
    private const float StepWait = 1e-9f;

    /// <summary>Moves the panel down by <paramref name="step"/> units per frame until it is at or below <paramref name="toY"/>.</summary>
    public static IEnumerator Down(Transform panel, float toY, float step)
    {
        Leaving(panel.GameObject, false);
        while (panel.Position.y > toY)
        {
            Move(panel, -step);
            yield return Wait.Seconds(StepWait);
        }
    }

    /// <summary>
    /// Moves the panel up by <paramref name="step"/> units per frame until it is at or above <paramref name="toY"/>;
    /// on its way it lets presses through but on its own buttons.
    /// </summary>
    public static IEnumerator Up(Transform panel, float toY, float step)
    {
        Leaving(panel.GameObject, true);
        while (panel.Position.y < toY)
        {
            Move(panel, step);
            yield return Wait.Seconds(StepWait);
        }
        Leaving(panel.GameObject, false);
    }

    /// <summary>Marks a panel as on its way out (it and all on it but its buttons let presses through) or back in place.</summary>
    public static void Leaving(GameObject panel, bool leaving)
    {
        if (panel.GetComponent<UiRect>() is { } rect) rect.PassesPresses = leaving;
    }

    /// <summary>
    /// Slides a panel away by its animator's parameter, then hides it once the slide has had its time, unless it was
    /// called back meanwhile (its parameter lowered, as a panel opened again is): a shop closed and opened again
    /// within the second stays open.
    /// </summary>
    public static IEnumerator Away(GameObject? panel, string parameter, float seconds)
    {
        if (panel is null)
        {
            yield break;
        }

        var animator = panel.GetComponent<Animator>();
        animator?.SetBool(parameter, true);
        Leaving(panel, true);
        yield return Wait.Seconds(seconds);
        if (!GameObject.Exists(panel) || animator is not null && !animator.GetBool(parameter)) yield break;
        panel.SetActive(false);
        Leaving(panel, false);
    }

    private static void Move(Transform panel, float dy)
    {
        var p = panel.Position;
        panel.Position = new Vector3(p.x, p.y + dy, 0f);
    }
}

/// <summary>
/// Stands in for a panel's slide-out animation: while the panel's animator raises its parameter the panel, and all
/// that stands on it, moves up off the screen within <see cref="Seconds"/>; lowered again, the panel stands where it
/// stood before (the offers slide in by showing at their place). On its way out only its own buttons take presses.
/// </summary>
public sealed class SlideOut : Script
{
    /// <summary>How long the panel takes to leave the screen: within the second after which its sequence hides it.</summary>
    public const float Seconds = 0.5f;

    public string Parameter = "";

    private Vector3 _rest;
    private bool _away;

    public override void Update()
    {
        Vector3 at = Transform.Position;
        if (GetComponent<Animator>()?.GetBool(Parameter) != true)
        {
            if (_away)
            {
                Transform.Position = _rest;
                _away = false;
                PanelSlide.Leaving(GameObject, false);
            }
            else
            {
                _rest = at;
            }

            return;
        }

        if (!_away)
        {
            _away = true;
            _rest = at;
            PanelSlide.Leaving(GameObject, true);
        }

        float top = _rest.y + Screen.Height;
        if (at.y < top)
        {
            Transform.Position = new Vector3(at.x, MathF.Min(top, at.y + Screen.Height / Seconds * Time.DeltaTime), at.z);
        }
    }
}
