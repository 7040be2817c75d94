using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;
using Peekhaven.Shell;

namespace Peekhaven.Comfort;

/// <summary>
/// One cue's high-visibility form, kept in step with the player's choice: its extra marks (a black and white
/// ring, words beside a colour) show only while high visibility is on, and a picture can swap to a
/// high-contrast one. Looks again only when the choices change, so it costs nothing per frame.
/// </summary>
public sealed class HighVisibilityCue : Component
{
    public const string Sheet = "ui/comfort#";
    public const string Ring = Sheet + "hv_ring";
    public const string Progress = Sheet + "hv_progress";
    public const string RingName = "High Visibility Ring";

    /// <summary>Shown only in high visibility.</summary>
    public SceneObject?[] marks = Array.Empty<SceneObject?>();

    /// <summary>A picture that takes <see cref="highSprite"/> in high visibility and its own sprite otherwise.</summary>
    public Image? swapped;
    public Sprite? highSprite;

    private Sprite? _designed;
    private int _seen = -1;

    public bool on { get; private set; }

    protected override void OnEnable() => Apply(force: true);

    protected override void Update() => Apply(force: false);

    private void Apply(bool force)
    {
        var comfort = GameServices.current.comfort;
        if (!force && comfort.version == _seen)
        {
            return;
        }

        _seen = comfort.version;
        on = comfort.highVisibility;
        foreach (var mark in marks)
        {
            mark?.SetActive(on);
        }

        if (swapped != null && highSprite != null)
        {
            if (!ReferenceEquals(swapped.sprite, highSprite))
            {
                _designed = swapped.sprite;
            }

            swapped.sprite = on ? highSprite : _designed;
        }
    }
}
