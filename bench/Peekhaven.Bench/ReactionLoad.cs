using System.Numerics;
using Peekhaven.Play;
using Peekhaven.Reactions;

namespace Peekhaven.Bench;

/// <summary>
/// Keeps a number of the map's reactions playing at once, characters and props alike, nearest the view first:
/// whenever one ends another starts, as a player poking about would keep them going.
/// </summary>
public sealed class ReactionLoad
{
    private readonly MapReactions _reactions;
    private readonly Pickable[] _order;
    private readonly int _count;
    private int _next;

    public ReactionLoad(GameController game, int count)
    {
        _reactions = game.session.reactions as MapReactions ?? throw new InvalidOperationException("the game scene has no map reactions");
        _count = count;
        var view = game.mapCamera!.camera!.transform.position;
        var centre = new Vector2(view.X, view.Y);
        _order = _reactions.picker.items
            .OrderBy(p => Vector2.Distance(centre, new Vector2(p.shape.transform.position.X, p.shape.transform.position.Y)))
            .Take(200).ToArray();
        if (_order.Length < count)
        {
            throw new InvalidOperationException($"only {_order.Length} things to poke");
        }
    }

    public int playing => _reactions.playingCount;

    /// <summary>Starts shows until <c>count</c> play; no allocation once the reactions' pools are warm.</summary>
    public void Keep()
    {
        for (var tries = 0; _reactions.playingCount < _count && tries < _order.Length; tries++)
        {
            _reactions.Play(_order[_next]);
            _next = (_next + 1) % _order.Length;
        }
    }
}
