/*
 * Tests skeleton parsing, posing and drawing against numbers worked out by hand from
 * SkeletonFixture. Pose tests apply an animation at a time and read back local bone values;
 * reading a bone's world matrix after Apply needs UpdateWorldTransform first. Quad tests work on
 * the setup pose and compare the corners from GetSlotQuad with the sprite and matrix that
 * StillPicture builds for the same attachment. Skeleton positions are in pixels, still pictures in
 * units of 100 pixels.
 */
using System.Numerics;
using Peekhaven.Engine.Skeletal;

namespace Peekhaven.Engine.Tests.Skeletal;

public class SkeletonTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers both axes together.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.001f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ReadsBonesSlotsAndAttachments()
    {
        // Has to be open before Load, because the warning about the missing region is logged
        // during parsing.
        using var log = Log.Capture();
        var data = SkeletonFixture.Load();

        Assert.Equal(new[] { "root", "body", "arm" }, data.bones.Select(b => b.name));
        Assert.Same(data.bones[1], data.bones[2].parent);
        Assert.Equal(new[] { "body", "arm", "hat" }, data.slots.Select(s => s.name));
        Assert.Null(data.slots[2].attachmentName);
        // The colour FF000080 has alpha 0x80, and 128 / 255 = 0.502, hence the tolerance.
        Assert.Equal(0.5f, data.slots[1].color.a, 0.01f);
        Assert.Equal(1.2f, data.FindAnimation("play")!.duration);
        // An unresolved region keeps its attachment entry and leaves the region null; parsing goes
        // on.
        Assert.Null(data.GetAttachment(2, "hat")!.region);
        Assert.Contains(log.Entries, e => e.Message.Contains("missing_region"));
    }

    /// <summary>
    /// Each JSON holds one problem, and the second argument is a fragment the message must contain.
    /// In the first case the parent does exist but comes after its child: bones must be listed
    /// parents first.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b" } ] }""", "parent \"b\"")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "unknown bone \"x\"")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "p": { "bones": { "a": { "rotate": [ { "time": 0, "value": 1, "curve": "bouncy" } ] } } } } }""", "bouncy")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "p": { "bones": { "ghost": { } } } } }""", "ghost")]
    [InlineData("""{ "bones": [ ] }""", "no bones")]
    [InlineData("""{ "bones": [ { "name": "a", "x": "wide" } ] }""", "\"x\"")]
    [InlineData("""{ "bones": [ { "name": "a" }""", "not valid JSON")]
    public void BrokenSkeletonsNameTheProblem(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => SkeletonData.Parse(json, "broken", _ => null));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    // time, body rotation, body position, body scale
    [InlineData(0.0f, 0f, 0f, 40f, 1f, 1f)]
    [InlineData(0.3f, 6f, 0f, 40f, 1.5f, 0.875f)] // linear rotation; translation held by the stepped key
    [InlineData(0.5f, 10f, 4f, 38f, 1.8333f, 0.7917f)]
    [InlineData(0.6f, 12f, 4f, 38f, 2f, 0.75f)]
    [InlineData(0.675f, 1.5f, 4f, 38f, 2.125f, 0.71875f)] // Bézier (0,1)(0,1): at 1/8 of the way s = 1/2, eased 0.875
    [InlineData(1.2f, 0f, 4f, 38f, 3f, 0.5f)]
    public void PoseAtKnownKeyTimes(float time, float rotation, float x, float y, float sx, float sy)
    {
        var data = SkeletonFixture.Load();
        var skeleton = new Skeleton(data);

        // Translation keys are added to the setup position: y = 40 − 2 = 38. Scale runs over the
        // whole 1.2 s, so at 0.3 a quarter has passed: x = 1 + 2 × 0.25 = 1.5, y = 1 − 0.5 × 0.25
        // = 0.875. At 0.675 the rotation is on its way from 12 back to 0 with 0.875 done: 12 ×
        // 0.125 = 1.5.
        skeleton.Apply(data.FindAnimation("play")!, time);

        Assert.Equal(rotation, skeleton.GetBoneRotation(1), 0.01f);
        Near(new Vector2(x, y), skeleton.GetBonePosition(1));
        Near(new Vector2(sx, sy), skeleton.GetBoneScale(1));
    }

    [Theory]
    [InlineData(0.59f, "body_a")]
    [InlineData(0.6f, "body_b")]
    [InlineData(0.99f, "body_b")]
    [InlineData(1.0f, null)]
    public void AttachmentSwapsFollowTheirKeys(float time, string? expected)
    {
        var data = SkeletonFixture.Load();
        var skeleton = new Skeleton(data);

        // Before the first key at 0.6 the setup attachment stays. A key takes effect exactly at
        // its time, and one with a null name empties the slot.
        skeleton.Apply(data.FindAnimation("play")!, time);

        Assert.Equal(expected, skeleton.GetAttachment(0)?.name);
    }

    [Fact]
    public void ChildBonesFollowTheirParents()
    {
        var data = SkeletonFixture.Load();
        var skeleton = new Skeleton(data);
        skeleton.Apply(data.FindAnimation("once")!, 1f); // arm turned 90° about its own origin
        // Apply sets local values; the world matrices read below follow from this call.
        skeleton.UpdateWorldTransform();

        var arm = skeleton.GetBoneWorld(2);
        // Turning the arm about its own origin doesn't move it: body (0, 40) plus arm (10, 0).
        Near(new Vector2(10, 40), arm.Translation);
        // arm's x axis (scaled by 2) now points up
        Near(new Vector2(0, 2), Vector2.TransformNormal(Vector2.UnitX, arm));
    }

    [Theory]
    [InlineData(0, "body_a")] // trimmed
    [InlineData(1, "1")] // trimmed and stored turned, on a scaled bone, rotated and scaled itself
    public void StillPictureLinesUpWithTheAnimatedOne(int slot, string attachment)
    {
        var data = SkeletonFixture.Load();
        var animated = new Skeleton(data);
        Span<Vector2> pos = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        Span<Vector2> stillPos = stackalloc Vector2[4];
        Span<Vector2> stillUv = stackalloc Vector2[4];
        // No animation is applied, so this is the setup pose, the one the still picture has to
        // match.
        Assert.True(animated.GetSlotQuad(slot, pos, uv));

        var still = StillPicture.FromAttachment(data, slot, attachment)!;
        still.sprite.GetQuad(stillPos, stillUv);

        for (var k = 0; k < 4; k++)
        {
            // Dividing by 100 brings skeleton pixels to the still picture's units. Corners are
            // compared index by index, so both quads must also list them in the same order.
            Near(pos[k] / 100f, Vector2.Transform(stillPos[k], still.localMatrix), 1e-5f);
            Near(uv[k], stillUv[k], 1e-6f);
        }
    }

    [Fact]
    public void TrimmedRegionIsShiftedByItsTrimOffset()
    {
        var data = SkeletonFixture.Load();
        Span<Vector2> pos = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        new Skeleton(data).GetSlotQuad(0, pos, uv);

        // size × (2 × offset + packed − untrimmed) / (2 × untrimmed): 30 × (6 + 20 − 30) / 60 = −2, 40 × (10 + 30 − 40) / 80 = 0
        var centre = (pos[0] + pos[2]) / 2;
        // The body bone stands at (0, 40), and the trim shift of (−2, 0) is added to it.
        Near(new Vector2(-2, 40), centre);
        // Corners 0 and 2 are bottom left and top right, so their difference is the packed size,
        // not the untrimmed 30 × 40.
        Near(new Vector2(20, 30), pos[2] - pos[0]);

        var still = StillPicture.FromAttachment(data, 0, "body_a")!;
        // The position is the bone's (0, 40) / 100 without the −2 shift, so the trim has to be
        // carried by the sprite itself.
        Near(new Vector2(0, 0.4f), still.localPosition);
        Assert.Equal(0f, still.localRotation, 0.001f);
    }

    [Fact]
    public void TurnedRegionDrawsUprightWithItsOwnSize()
    {
        var data = SkeletonFixture.Load();
        var skeleton = new Skeleton(data);
        skeleton.SetAttachment(1, "1");
        Span<Vector2> pos = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        skeleton.GetSlotQuad(1, pos, uv);

        // Undo the arm's placement to see the picture in its own pixels: 10 wide, 24 tall, not 24 × 10.
        var a = data.GetAttachment(1, "1")!;
        // System.Numerics transforms row vectors, so the left matrix applies first: attachment,
        // then bone. The inverse leads from skeleton pixels back to picture pixels, where the
        // corners should be (−5, −13) and (5, 11).
        Matrix3x2.Invert(a.localMatrix * skeleton.GetBoneWorld(2), out var toPicture);
        var bl = Vector2.Transform(pos[0], toPicture);
        var tr = Vector2.Transform(pos[2], toPicture);
        Near(new Vector2(10, 24), tr - bl);
        // trimmed 2 from the left, 1 from the bottom of a 14 × 28 picture centred on the attachment point
        Near(new Vector2(2 - 7, 1 - 14), bl);

        // The uneven bone scale changes the angle: 1.5 × (cos 30°, sin 30°) = (1.299, 0.75)
        // becomes (2.598, 0.75), which is about 16.1° instead of 30°.
        var still = StillPicture.FromAttachment(data, 1, "1")!;
        // the attachment's 30° x axis (× 1.5) stretched by the bone's x scale of 2: (2.598, 0.75)
        Assert.Equal(MathF.Atan2(0.75f, 2.598f) * 180f / MathF.PI, still.localRotation, 0.01f);
        // (4, −3) through the bone's scale (2, 1), plus the arm at (10, 40)
        Near(new Vector2(0.18f, 0.37f), still.localPosition, 1e-4f);
    }
}
