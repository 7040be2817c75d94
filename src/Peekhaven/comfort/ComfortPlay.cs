using Peekhaven.Engine;
using Peekhaven.Play;
using Peekhaven.Shell;

namespace Peekhaven.Comfort;

/// <summary>
/// Play's side of the comfort choices: the loupe's fill time (and the delay before it shows) follows the
/// player's hold time, picked up again whenever the choices change, even in the middle of a level.
/// </summary>
public sealed class ComfortPlay : Component
{
    public GameController? controller;
    public float baseMatchDelay;
    public float baseMatchTime;

    private int _seen = -1;

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var comfort = GameServices.current.comfort;
        if (controller == null || comfort.version == _seen)
        {
            return;
        }

        // As designed, the builder's own times (or a test's) stand.
        var first = _seen == -1;
        _seen = comfort.version;
        if (first && comfort.holdTime == 1f)
        {
            return;
        }

        controller.targetMatchDelay = baseMatchDelay * comfort.holdTime;
        controller.targetMatchTime = baseMatchTime * comfort.holdTime;
    }
}
