using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Play;

namespace Peekhaven.Notebooks;

/// <summary>One closed notebook on the shelf: its level's title and cover colour, a lock while the level is locked.</summary>
public sealed class CategoryNotebookButton : Component
{
    public RectTransform? pivot;

    /// <summary>The closed notebook: the part that flies to full screen and holds the open notebook.</summary>
    public RectTransform? closedNotebook;

    public RectTransform? notebookCover;

    /// <summary>Leans the closed notebook's look against the shelf's movement, so a scroll makes it wobble.</summary>
    public Collectibles.CollectibleCard? speed;
    public FadeGroup? notebookCanvasGroup;
    public SceneObject? lockImage;
    public Button? button;

    /// <summary>The open notebook's menu while it is loaded.</summary>
    public CategoryMenu? notebook;

    public Label? categoryLabel;
    public int levelIndex;
    public AssetPath notebookPath;
    public List<Image> colorizedImages = new();

    private Color _color = Color.white;

    public bool locked { get; private set; }

    public Color color
    {
        get => _color;
        set
        {
            _color = value;
            foreach (var image in colorizedImages)
            {
                if (image != null)
                {
                    image.color = value;
                }
            }
        }
    }

    public void SetLocked(bool locked)
    {
        this.locked = locked;
        if (notebookCanvasGroup != null)
        {
            notebookCanvasGroup.alpha = locked ? 0.5f : 1f;
        }

        lockImage?.SetActive(locked);
        if (button != null)
        {
            button.interactable = !locked;
        }
    }

    /// <summary>Where the closed notebook rests on the shelf, in the full-screen layer's space.</summary>
    public Vector3 restPosition => pivot?.position ?? transform.position;
}
