/*
 * Hooks font loading into the resource system from a module initializer, so no code has to call
 * it.
 */
using System.Runtime.CompilerServices;

namespace Peekhaven.Engine.Text;

/// <summary>Registers "fonts/name" → content/fonts/name.ttf or .otf with the resource system.</summary>
internal static class FontLoader
{
#pragma warning disable CA2255 // the loader must exist before any content loads
    [ModuleInitializer]
    internal static void Register()
#pragma warning restore CA2255
    {
        Resources.RegisterLoader(path =>
        {
            try
            {
                return Font.Load(path);
            }
            catch (FileNotFoundException)
            {
                // Null stands for a missing file; unreadable data instead becomes a
                // ContentLoadException that names the path.
                return null;
            }
            catch (InvalidDataException e)
            {
                throw new ContentLoadException($"Cannot load \"{path}\" as Font: {e.Message}", e);
            }
        });
    }
}
