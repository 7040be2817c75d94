/*
 * Applies one control call to many tweens by scanning the manager's shared list. Matches picks
 * live tweens that have no parent, so a tween inside a sequence is reached only through its
 * sequence. The methods that act on tweens return how many they acted on.
 */
namespace Peekhaven.Engine.Tweening;

/// <summary>Operations on all running tweens that match an id or a target.</summary>
public static class Tweens
{
    /// <summary>Kills every tween whose id equals <paramref name="idOrTarget"/> or whose target is it; returns how many.</summary>
    public static int Kill(object idOrTarget, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        var all = TweenManager.All;
        var count = all.Count;
        var killed = 0;
        // Kill can run user callbacks that change the list. The count taken beforehand keeps
        // entries added past it from being visited, and the second test stops the index running
        // off a list that shrank.
        for (var i = 0; i < count && i < all.Count; i++)
        {
            var t = all[i];
            if (Matches(t, idOrTarget))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public static int KillAll(bool complete = false)
    {
        var all = TweenManager.All;
        var count = all.Count;
        var killed = 0;
        for (var i = 0; i < count && i < all.Count; i++)
        {
            var t = all[i];
            if (t._active && t._parent == null)
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>True while a matching tween is alive and not yet complete (paused ones count).</summary>
    public static bool IsTweening(object idOrTarget)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        foreach (var t in TweenManager.All)
        {
            // A finished tween kept alive by SetAutoKill(false) still matches, so completion is
            // tested apart.
            if (Matches(t, idOrTarget) && !t._complete)
            {
                return true;
            }
        }

        return false;
    }

    public static int Complete(object idOrTarget) => ForEach(idOrTarget, static t => t.Complete());

    public static int Pause(object idOrTarget) => ForEach(idOrTarget, static t => t.Pause());

    public static int Play(object idOrTarget) => ForEach(idOrTarget, static t => t.Play());

    public static int Restart(object idOrTarget) => ForEach(idOrTarget, static t => t.Restart());

    private static int ForEach(object idOrTarget, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        var all = TweenManager.All;
        var count = all.Count;
        var n = 0;
        for (var i = 0; i < count && i < all.Count; i++)
        {
            if (Matches(all[i], idOrTarget))
            {
                action(all[i]);
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Targets match by identity, ids by Equals: a boxed 5 finds an id of 5 boxed elsewhere, but
    /// not a target. The key must not be null, since null would equal the target or id of every
    /// tween without one; hence the checks in the callers.
    /// </summary>
    private static bool Matches(Tween t, object key)
        => t._active && t._parent == null && (ReferenceEquals(t._target, key) || Equals(t._id, key));
}
