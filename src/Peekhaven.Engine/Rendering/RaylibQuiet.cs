using Raylib_cs;

namespace Peekhaven.Engine.Rendering;

/// <summary>Keeps raylib's info chatter out of the console; warnings still show.</summary>
internal static class RaylibQuiet
{
    private static bool _applied;

    public static void Apply()
    {
        if (_applied)
        {
            return;
        }

        _applied = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
