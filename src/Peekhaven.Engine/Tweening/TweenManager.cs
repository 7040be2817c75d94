namespace Peekhaven.Engine.Tweening;

/// <summary>Advances every running tween; called once per frame by the engine loop after routines.</summary>
public static class TweenManager
{
    public static void Update(float deltaTime, float unscaledDeltaTime)
    {
        _ = deltaTime;
        _ = unscaledDeltaTime;
    }
}
