using System.Numerics;

namespace Peekhaven.Play;

/// <summary>
/// Whether the current target is near the loupe's centre, and the fill that grows while it stays there:
/// nothing shows until the match delay, full at the match time, when the match fires once.
/// </summary>
public sealed class LoupeMatcher
{
    /// <summary>Nearness distance in map pixels at zoom 1.</summary>
    public float targetDistance { get; set; }

    public float targetMatchDelay { get; set; }

    public float targetMatchTime { get; set; }

    public bool targetNearby { get; private set; }

    public float targetFoundTimer { get; private set; }

    /// <summary>The ring's fill, 0 to 1.</summary>
    public float fill
    {
        get
        {
            if (!targetNearby && targetFoundTimer <= 0f)
            {
                return 0f;
            }

            var span = targetMatchTime - targetMatchDelay;
            return span > 0f
                ? Math.Clamp((targetFoundTimer - targetMatchDelay) / span, 0f, 1f)
                : (targetFoundTimer >= targetMatchTime ? 1f : 0f);
        }
    }

    /// <summary>Near when the target can be matched (visible, no closed door) and lies within the distance; leaving resets.</summary>
    public bool Check(Vector2 pointUnderLoupe, Vector2 targetPosition, bool canMatch)
    {
        if (canMatch && Vector2.Distance(pointUnderLoupe, targetPosition) <= targetDistance)
        {
            targetNearby = true;
            return true;
        }

        Reset();
        return false;
    }

    public void MarkNearby() => targetNearby = true;

    /// <summary>Not near, nothing filled.</summary>
    public void Reset()
    {
        targetNearby = false;
        targetFoundTimer = 0f;
    }

    /// <summary>One frame of the fill; true once, at the frame the match time is reached (the fill stays full until a reset).</summary>
    public bool Step(float deltaTime)
    {
        if (!targetNearby)
        {
            return false;
        }

        targetFoundTimer += deltaTime;
        if (targetFoundTimer < targetMatchTime)
        {
            return false;
        }

        // Not near any more, so the match fires once however the found sequence answers.
        targetNearby = false;
        targetFoundTimer = targetMatchTime;
        return true;
    }
}
