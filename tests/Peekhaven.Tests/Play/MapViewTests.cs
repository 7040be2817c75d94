/*
 * Checks MapView's conversions between world points, map points, content offsets and camera
 * positions, first on a bare view and then in the running game scene. Each conversion is paired
 * with its inverse or with a value worked out by hand, so a wrong sign or scale shows up.
 */
using System.Numerics;
using Peekhaven.Play;

namespace Peekhaven.Tests.Play;

public sealed class MapViewTests : PlayTest
{
    /// <summary>
    /// Zooms below, at and above 1, with points on both sides of the origin and one on it.
    /// </summary>
    public static TheoryData<float, float, float> Points => new()
    {
        { 0.25f, 2f, 1f },
        { 1f, -6f, -3f },
        { 2.5f, 8f, 5f },
        { 0.6f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Offsets_points_under_the_loupe_and_camera_positions_convert_both_ways(float zoom, float x, float y)
    {
        var view = new MapView();
        view.SetZoom(zoom);
        var loupe = new Vector2(640f, -250f);
        var point = view.MapPoint(new Vector3(x, y, 0f));
        // Map points are 100 per unit with both axes flipped, whatever the zoom: (2, 1) becomes
        // (-200, -100).
        Assert.Equal(new Vector2(-x * 100f, -y * 100f), point);

        // At zoom 0.25 and point (2, 1) the loupe offset spans (25.6, -10) units, so the camera
        // belongs at (-23.6, 11).
        var offset = view.ContentOffsetUnderLoupe(point, loupe);
        AssertNear(point, view.PointUnderLoupe(offset, loupe));
        AssertNear(offset, view.ContentOffset(view.CameraPosition(offset)));

        // The camera that shows that offset looks at the point the loupe stands over, in map units.
        AssertNear(new Vector2(x, y) - (loupe / (zoom * 100f)), view.CameraPosition(offset));
        AssertNear(new Vector2(x, y), view.CameraPosition(view.ContentOffsetCentred(point)));
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(1f)]
    [InlineData(0.7f)]
    public void In_the_game_scene_a_target_put_under_the_loupe_at_any_zoom_is_near_and_the_camera_follows(float zoom)
    {
        StartLevel();
        Game.scrollView!.SetZoom(zoom);
        Host.Step();
        var target = Game.currentTarget!;
        var loupe = Game.targetLoupe!.transform.localPosition;
        var offset = Game.view.ContentOffsetUnderLoupe(Game.currentTargetPosition, new Vector2(loupe.X, loupe.Y));
        Game.content!.anchoredPosition = offset;
        // The offset was assigned directly, so the scroll handler is called by hand before the
        // controller's state is read.
        Game.OnScroll(Vector2.Zero);

        Assert.Equal(zoom, Game.zoom, 3);
        Assert.True(Game.targetNearby);
        AssertNear(Game.currentTargetPosition, Game.Center());
        var camera = Game.mapCamera!.transform.localPosition;
        AssertNear(Game.view.CameraPosition(offset), new Vector2(camera.X, camera.Y));
        Assert.Same(target, Game.currentTarget);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
