/*
 * Moves a label's characters each frame by offsets that subclasses compute. Update first calls
 * Advance to move the clock, then Apply, which asks Offset for each character and writes resting
 * position plus offset into the label's vertices. The resting positions and directions are rebuilt
 * by RefreshCache at start and whenever the label reports changed text.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.UI;

namespace Peekhaven.Presentation.Widgets;

/// <summary>Shared part of the text effects: keeps the label's resting vertices and one direction per character.</summary>
public abstract class PerCharacterEffect : Component
{
    protected Label? _text;
    protected Vertex2D[] _meshCache = Array.Empty<Vertex2D>();
    protected readonly List<Vector2> _directions = new();
    protected float _time;

    protected override void Start()
    {
        _text = GetComponent<Label>();
        if (_text == null)
        {
            Log.Warning($"{GetType().Name}: no label on {name}");
            return;
        }

        // The mesh must be built before RefreshCache reads its vertices and character count.
        _text.ForceMeshUpdate();
        RefreshCache();
        _text.textChanged += OnTextChanged;
    }

    protected override void OnDestroy()
    {
        if (_text != null)
        {
            _text.textChanged -= OnTextChanged;
        }
    }

    protected override void Update()
    {
        if (_text == null)
        {
            return;
        }

        Advance(Time.deltaTime);
        Apply();
    }

    /// <summary>Moves the clock on (and may draw new directions).</summary>
    protected abstract void Advance(float dt);

    protected abstract Vector2 Offset(int characterIndex);

    protected void Apply()
    {
        if (_text == null)
        {
            return;
        }

        var verts = _text.vertices;
        var count = _text.characterCount;
        for (var i = 0; i < count && i < _directions.Count; i++)
        {
            var v = _text.GetCharacterVertexIndex(i);
            // Each character owns four vertices in a row: with v = 8 the loop touches 8 to 11, so
            // both arrays need at least 12 entries. Characters with a negative index are skipped.
            if (v < 0 || v + 3 >= verts.Length || v + 3 >= _meshCache.Length)
            {
                continue;
            }

            var offset = Offset(i);
            for (var k = 0; k < 4; k++)
            {
                // Adding to the cached position, not the current one, keeps offsets from piling up
                // frame after frame.
                verts[v + k].position = _meshCache[v + k].position + offset;
            }
        }
    }

    private void OnTextChanged(Label label)
    {
        if (!ReferenceEquals(label, _text))
        {
            return;
        }

        // The cache has to be renewed before Apply, or the new text would be placed at the old
        // text's positions.
        RefreshCache();
        Apply();
    }

    private void RefreshCache()
    {
        var verts = _text!.mesh.vertices;
        if (_meshCache.Length != verts.Length)
        {
            _meshCache = new Vertex2D[verts.Length];
        }

        verts.CopyTo(_meshCache);
        var count = _text.characterCount;
        // Only the difference is removed or added, so characters that remain keep their direction
        // when the text changes.
        if (_directions.Count > count)
        {
            _directions.RemoveRange(count, _directions.Count - count);
        }

        while (_directions.Count < count)
        {
            _directions.Add(RandomDirection.Next());
        }
    }
}
