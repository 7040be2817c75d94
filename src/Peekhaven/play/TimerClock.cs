using Peekhaven.Engine;

namespace Peekhaven.Play;

/// <summary>Shows the daily level's play clock on its timer every frame; hidden in other levels.</summary>
public sealed class TimerClock : Component
{
    public Timer? timer;
    public GameController? controller;

    protected override void LateUpdate()
    {
        var level = controller?.level;
        if (timer == null || level == null)
        {
            return;
        }

        if (!level.daily)
        {
            timer.sceneObject.SetActive(false);
            return;
        }

        // Once the daily is finished the clock shows the time that was posted, not the time spent on the screen after it.
        if (!controller!.dailyModeCompleted)
        {
            timer.SetTime(controller.levelDuration);
        }
    }
}
