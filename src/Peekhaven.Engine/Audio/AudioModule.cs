using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Peekhaven.Engine.Audio;

/// <summary>
/// Hooks audio into the engine: the clip loader, the per-frame pump in the render stage (after every
/// LateUpdate has placed sources and the listener) and clearing on engine reset.
/// </summary>
public static class AudioModule
{
    private static readonly Action PumpStage = () => AudioOutput.Pump(Time.unscaledDeltaTime);
    private static bool _loaderRegistered;

    // Templates resolve "$asset" sound fields before any source wakes, so the loader must exist from the start.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "the engine assembly wires its own subsystems")]
    internal static void InstallOnLoad()
    {
        Install();

        // The window brings the sound device with it; headless runs stay silent without saying so.
        RaylibHost.opened += _ => AudioOutput.Open();
        RaylibHost.closing += _ => AudioOutput.Close();
    }

    /// <summary>Safe to call any number of times; sources and listeners call it themselves.</summary>
    public static void Install()
    {
        if (!_loaderRegistered)
        {
            _loaderRegistered = true;
            Resources.RegisterLoader(LoadClip);
            EngineLoop.ResetCallbacks.Add(OnEngineReset);
        }

        if (!EngineLoop.RenderStage.Contains(PumpStage))
        {
            EngineLoop.RenderStage.Add(PumpStage);
        }
    }

    /// <summary>For the windowed game: installs and opens the sound device (silent, with one log line, if there is none).</summary>
    public static void InstallWithDevice()
    {
        Install();
        AudioOutput.Open();
    }

    /// <summary>"audio/ui/click" from audio/ui/click.wav, .qoa or .ogg, the first that exists.</summary>
    public static AudioClip? LoadClip(string resourcePath)
    {
        foreach (var ext in new[] { ".wav", ".qoa", ".ogg" })
        {
            var file = ContentRoot.Resolve(resourcePath, ext);
            if (File.Exists(file))
            {
                try
                {
                    var clip = AudioClip.Load(file);
                    clip.name = resourcePath;
                    return clip;
                }
                catch (InvalidDataException e)
                {
                    throw new ContentLoadException($"Sound \"{resourcePath}\" cannot be read: {e.Message}", e);
                }
            }
        }

        return null;
    }

    private static void OnEngineReset()
    {
        AudioSystem.Reset();
        if (!EngineLoop.RenderStage.Contains(PumpStage))
        {
            EngineLoop.RenderStage.Add(PumpStage);
        }
    }
}
