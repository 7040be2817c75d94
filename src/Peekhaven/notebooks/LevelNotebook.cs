using System.Collections;
using Peekhaven.Engine;
using Peekhaven.Menus;
using Peekhaven.Play;

namespace Peekhaven.Notebooks;

/// <summary>
/// The game scene's notebook service: loads the playing level's notebook into the in-game category menu,
/// marks finds on it and, when a find completes a category, queues the category-completed screen.
/// </summary>
public sealed class LevelNotebook : Component, INotebook
{
    public const string CompletedHintTerm = "Heavy/CategoryCompleted";

    public GameController? game;
    public GameMenuController? menus;

    /// <summary>Where the level's category menu is placed (the in-game menus' layer).</summary>
    public RectTransform? menuParent;

    public CategoryCompletedMenu? completedMenu;
    public INotebookDresser? dresser;

    private Level? _level;

    /// <summary>The playing level's menu, or null when it has no notebook.</summary>
    public CategoryMenu? menu { get; private set; }

    public CategoryNotebook? notebook => menu?.categoryNotebook;

    public IEnumerator Prepare(Level level, LevelData levelData)
    {
        _level = level;
        if (menu != null)
        {
            SceneObject.Destroy(menu.sceneObject);
            menu = null;
        }

        level.categoryNotebook = null;
        var path = levelData.categoryNotebookPath.path;
        if (string.IsNullOrEmpty(path) || level.daily || level.zen || level.tutorial)
        {
            yield break;
        }

        var request = Resources.LoadAsync<Template>(path);
        yield return request;
        var template = request.GetAsset<Template>();
        var copy = template?.Instantiate(menuParent);
        var loaded = copy?.GetComponent<CategoryMenu>();
        if (loaded?.categoryNotebook == null)
        {
            // Play goes on without the notebook: its button stays hidden and the menu is never opened.
            Log.Error($"level \"{levelData.identifier}\": notebook \"{path}\" could not be loaded; playing without it");
            if (copy != null)
            {
                SceneObject.Destroy(copy);
            }

            yield break;
        }

        // The menu is built over three frames (copy, dress, wake) so none of them holds the load.
        yield return null;
        dresser?.Dress(loaded);
        yield return null;
        loaded.SetupCategoryMenuForGameScene(menuParent ?? (RectTransform)copy!.transform, menus);
        menu = loaded;
        level.categoryMenuTemplate = template;
        level.categoryNotebook = loaded.categoryNotebook;
    }

    public bool holdsPlay => completedMenu is { holdsPlay: true };

    public bool OneTargetRemaining(TargetState target)
        => notebook != null && target.target.category != null && notebook.OneTargetRemaining(target.target.category);

    public void SetFound(int targetIndex, bool justFound)
    {
        var level = _level;
        var nb = notebook;
        if (level == null || nb == null || targetIndex < 0 || targetIndex >= level.targets.Count)
        {
            return;
        }

        var target = level.targets[targetIndex];
        if (nb.SetFound(target, targetIndex, justFound) && justFound && nb.CategoryCompleted(target))
        {
            ShowCategoryCompleted(target);
        }
    }

    public void TargetRestored(Level level, Target target, int targetIndex)
    {
        if (ReferenceEquals(level, _level))
        {
            notebook?.SetFound(target, targetIndex, false);
        }
    }

    /// <summary>
    /// Nothing before the category tutorial is done. The first completion after it sets its own hint flag and
    /// shows the hint; every completion then queues the screen behind whatever menu is up.
    /// </summary>
    public void ShowCategoryCompleted(Target target)
    {
        var record = PlayRecord.current;
        if (!record.categoryTutorialCompleted || target.category == null)
        {
            return;
        }

        if (!record.categoryCompletedTutorialCompleted)
        {
            record.categoryCompletedTutorialCompleted = true;
            PlayRecord.Save();
            game?.session.tutorials.ShowTutorialPopup(CompletedHintTerm);
        }

        if (completedMenu != null && menus != null)
        {
            completedMenu.Queue(target);
            menus.CategoryCompletedMenu(target);
        }
    }
}
