using Peekhaven.Engine;
using Peekhaven.Engine.Input;
using Peekhaven.Engine.UI;

namespace Peekhaven.Shell;

/// <summary>The screen shown instead of the splash when the game cannot start; its button, Esc or Enter close the game.</summary>
public sealed class StartFailureScreen : Component
{
    public Label? whatLabel;
    public Label? fileLabel;
    public Label? adviceLabel;

    /// <summary>The failure on screen, or null while hidden.</summary>
    public StartFailure? shown { get; private set; }

    public void Show(StartFailure failure)
    {
        shown = failure;
        if (whatLabel != null)
        {
            whatLabel.text = failure.what;
        }

        if (fileLabel != null)
        {
            fileLabel.text = failure.file != null ? "File: " + failure.file : string.Empty;
        }

        if (adviceLabel != null)
        {
            adviceLabel.text = failure.advice;
        }

        sceneObject.SetActive(true);
    }

    public void Close() => Application.Quit();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Return))
        {
            Close();
        }
    }
}
