using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;
using Peekhaven.Reactions;
using Peekhaven.Tests.Play;

namespace Peekhaven.Tests.Reactions;

// Pokes at a small code-built map: a round character standing in front of a barrel, and the targets of the play fixture.
public sealed class ReactionTests : PlayTest
{
    // A 40×40 picture with a filled disc of radius 12 in its middle: its box's corners are empty.
    private static Sprite Disc(string name)
    {
        var image = new PixelImage(40, 40);
        for (var y = 0; y < 40; y++)
        {
            for (var x = 0; x < 40; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(20, 20));
                image.SetPixel(x, y, d <= 12 ? new Color32(200, 80, 40, 255) : new Color32(0, 0, 0, 0));
            }
        }

        return new Sprite(Texture.FromImage(image), name, 0, 0, 40, 40, pixelsPerUnit: 20f);
    }

    private static Sprite Block(string name)
    {
        var image = new PixelImage(40, 40);
        image.Fill(new Color32(90, 60, 30, 255));
        return new Sprite(Texture.FromImage(image), name, 0, 0, 40, 40, pixelsPerUnit: 20f);
    }

    private static SpriteRenderer Put(Level level, string name, Sprite sprite, Vector2 at, string layer, int order)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(level.transform, false);
        obj.transform.localPosition = new Vector3(at, 0);
        var r = obj.AddComponent<SpriteRenderer>()!;
        r.sprite = sprite;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    // Barrel at (20, -8) behind a round character one unit up and right; every target gets a round still and a skeleton child.
    private static void Dress(Level level)
    {
        Put(level, "barrel_0", Block("barrel_0"), new Vector2(20f, -8f), SortingLayers.DefaultName, 10);
        Put(level, "d007_0", Disc("d007_still"), new Vector2(20.5f, -7.5f), "Characters", 50);
        foreach (var target in level.targets)
        {
            var still = new SceneObject("Still");
            still.transform.SetParent(target.transform, false);
            still.SetActive(false);
            target.spriteRenderer = still.AddComponent<SpriteRenderer>()!;
            target.spriteRenderer.sprite = Disc("t00_still");
            var skeleton = new SceneObject("Skeleton");
            skeleton.transform.SetParent(target.transform, false);
            target.renderer = skeleton.transform;
        }
    }

    private MapReactions Reactions => (MapReactions)Game.session.reactions;

    private void Start() => StartLevel(Dress);

    [Theory]
    // the disc's middle is the character; the box's empty corner is the barrel behind it; off both is nothing
    [InlineData(20.5f, -7.5f, "d007_0")]
    [InlineData(19.6f, -8.4f, "barrel_0")]
    [InlineData(19.1f, -8.9f, "barrel_0")]
    [InlineData(21.4f, -6.6f, null)]
    [InlineData(23f, -7.5f, null)]
    public void A_poke_picks_what_is_drawn_there_not_the_box(float x, float y, string? expected)
    {
        Start();
        var hit = Reactions.picker.Pick(new Vector2(x, y));
        Assert.Equal(expected, hit?.shape.sceneObject.name);
    }

    [Fact]
    public void A_flipped_or_scaled_picture_is_hit_where_it_is_drawn()
    {
        StartLevel(level =>
        {
            var image = new PixelImage(40, 20);
            for (var y = 0; y < 20; y++)
            {
                for (var x = 0; x < 20; x++)
                {
                    image.SetPixel(x, y, new Color32(10, 10, 10, 255)); // only the left half is drawn
                }
            }

            var r = Put(level, "d001_0", new Sprite(Texture.FromImage(image), "d001_still", 0, 0, 40, 20, pixelsPerUnit: 20f), new Vector2(30f, 0f), "Characters", 5);
            r.flipX = true;
            r.transform.localScale = new Vector3(2f, 2f, 1f);
        });

        // 2 units wide drawn at twice the size and mirrored: the drawn half lies right of the centre
        Assert.NotNull(Reactions.picker.Pick(new Vector2(31.5f, 0f)));
        Assert.Null(Reactions.picker.Pick(new Vector2(28.5f, 0f)));
    }

    [Fact]
    public void A_tap_makes_the_thing_react_and_everything_is_back_on_its_spot_after()
    {
        Start();
        var character = Map.transform.Find("d007_0")!;
        var barrel = Map.transform.Find("barrel_0")!;
        var before = (character.localPosition, character.localRotation, character.localScale);
        var at = ScreenOf(new Vector2(20.5f, -7.5f));
        Game.OnPointerDown(Pointer(0, at));
        Game.OnPointerUp(Pointer(0, at));

        Assert.Equal(1, Reactions.playingCount);
        Assert.True(Reactions.enabled);
        Host.RunFor(0.2f);
        Assert.NotEqual(before, (character.localPosition, character.localRotation, character.localScale));
        Host.RunFor(2f);

        Assert.Equal(before, (character.localPosition, character.localRotation, character.localScale));
        Assert.Equal(new Vector3(20f, -8f, 0f), barrel.localPosition);
        Assert.Equal(0, Reactions.playingCount);
        Assert.False(Reactions.enabled); // asleep: no per-frame work while nothing plays
    }

    [Fact]
    public void A_drag_is_no_poke()
    {
        Start();
        var at = ScreenOf(new Vector2(20.5f, -7.5f));
        Game.OnPointerDown(Pointer(0, at));
        Game.OnBeginDrag(Pointer(0, at));
        Game.OnPointerUp(Pointer(0, at));
        Assert.Equal(0, Reactions.playingCount);
    }

    [Fact]
    public void Poking_targets_never_moves_them_nor_blocks_the_match_nor_pays()
    {
        Start();
        var matches = new List<TargetState>();
        Game.targetMatched += matches.Add;
        var current = Game.currentTarget!.target;
        var other = Map.targets.First(t => !ReferenceEquals(t, current) && t.door == null);
        var spots = Map.targets.Select(t => (t.transform.position, PivotOf(t))).ToList();
        var gold = Record.gold;

        PutUnderLoupe(PivotOf(current));
        for (var i = 0; i < 40 && matches.Count == 0; i++)
        {
            // poke the current target and another one every few frames while the ring fills
            Assert.True(Reactions.Poke(new Vector2(other.transform.position.X, other.transform.position.Y)) || i > 0);
            Reactions.Poke(new Vector2(current.transform.position.X, current.transform.position.Y));
            if (matches.Count == 0)
            {
                Assert.Equal(spots, Map.targets.Select(t => (t.transform.position, PivotOf(t))).ToList());
            }

            Host.Step(3);
        }

        // the find lifts its target for the show and puts it back; nothing else moved any of them
        Assert.Same(current, Assert.Single(matches).target);
        Assert.True(Host.RunUntil(() => !Game.isTargetFoundRunning, 15f));
        Assert.Equal(spots, Map.targets.Select(t => (t.transform.position, PivotOf(t))).ToList());

        // the pokes paid nothing: only the find's own coins came in
        Assert.Equal(gold + current.GoldReward(Game.session.powerUps), Record.gold);
    }

    [Fact]
    public void Ten_reactions_at_once_make_no_garbage()
    {
        StartLevel(level =>
        {
            Dress(level);
            for (var i = 0; i < 10; i++)
            {
                Put(level, $"tree_{i}", Block($"tree_{i}"), new Vector2(-30f + (i * 3f), 20f), SortingLayers.DefaultName, 20 + i);
            }
        });

        for (var i = 0; i < 10; i++)
        {
            Assert.True(Reactions.Poke(new Vector2(-30f + (i * 3f), 20f)));
        }

        Host.Step(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(30);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(10, Reactions.playingCount);
        Assert.Equal(0, bytes);
    }
}
