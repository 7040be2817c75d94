/*
 * Checks how TargetBar spreads the drawing of cell pictures over frames, by logging the renders as
 * they happen. MakeBarWithCameras puts a Camera on the template, calls Setup and subscribes Record
 * to the static Camera.onPostRender; from then on Host.Step fills _draws. The tests match that log
 * against the cells' cameras and textures. Dispose unsubscribes, because the static event would
 * otherwise keep calling a finished test.
 */
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Peekhaven.Play;

namespace Peekhaven.Tests.Bar;

/// <summary>The cells' pictures: drawn a few per frame in turn, at their on-screen size, shown a frame after drawing.</summary>
public sealed class BarPictureTests : BarTest
{
    /// <summary>
    /// The texture is noted at the moment of drawing, so it can later be compared with what the
    /// cell shows.
    /// </summary>
    private readonly List<(int frame, TargetCamera camera, RenderTexture? into)> _draws = new();

    private TargetBar MakeBarWithCameras(int targets)
    {
        // Ten 100-wide cells fit a 1200 view.
        var bar = MakeBar(20, 10, 100, 1200);
        var template = bar.cameraTemplate!;
        // MakeBar leaves the template without a Camera, so it is added before Setup makes the
        // cells' cameras from it.
        template.camera = template.sceneObject.AddComponent<Camera>();
        bar.Setup(new LevelState(MakeLevel(targets)));
        Camera.onPostRender += Record;
        return bar;
    }

    private void Record(Camera camera)
    {
        var tc = camera.GetComponent<TargetCamera>();
        // Renders by cameras that have no TargetCamera beside them are left out of the log.
        if (tc != null)
        {
            _draws.Add((Time.frameCount, tc, camera.targetTexture));
        }
    }

    [Fact]
    public void At_most_two_pictures_a_frame_and_every_cell_keeps_being_drawn()
    {
        var bar = MakeBarWithCameras(9);
        for (var i = 0; i < 30; i++)
        {
            Host.Step();
        }

        Assert.Equal(9, bar.cells.Count(c => c.targetCamera != null));
        // Frames without a draw form no group, so the lower bound of 1 always holds; the upper
        // bound is the real check.
        Assert.All(_draws.GroupBy(d => d.frame), frame => Assert.InRange(frame.Count(), 1, bar.picturesPerFrame));

        // In turn: every camera is drawn several times over 30 frames, none twice as often as another.
        var perCamera = bar.cells.Select(c => _draws.Count(d => ReferenceEquals(d.camera, c.targetCamera))).ToArray();
        // Two pictures a frame for 30 frames make 60 draws, about 6.7 for each of nine cameras; 5
        // to 8 leaves room for the first frames.
        Assert.All(perCamera, n => Assert.InRange(n, 5, 8));
        Assert.All(bar.cells, c => Assert.True(c.targetCamera!.hasPicture));
    }

    [Fact]
    public void A_picture_is_shown_from_the_next_frame_never_in_the_frame_it_was_drawn()
    {
        var bar = MakeBarWithCameras(3);
        for (var i = 0; i < 6; i++)
        {
            Host.Step();
            foreach (var d in _draws.Where(d => d.frame == Time.frameCount))
            {
                var cell = bar.cells.Single(c => ReferenceEquals(c.targetCamera, d.camera));
                Assert.NotSame(d.into, cell.targetImage!.texture);
            }
        }

        // The newest drawing may not be on show yet; one more frame must put that same texture on
        // the cell.
        var last = _draws[^1];
        Host.Step();
        var shownBy = bar.cells.Single(c => ReferenceEquals(c.targetCamera, last.camera));
        Assert.Same(last.into, shownBy.targetImage!.texture);
        Assert.Same(last.camera.renderTexture, shownBy.targetImage.texture);
    }

    [Fact]
    public void Pictures_are_as_big_as_a_raised_cell_on_screen_and_frame_the_same_map()
    {
        var bar = MakeBarWithCameras(2);
        // The template's size in pixels over pixels per unit gives the framed height in world
        // units. An orthographic size is half the height, hence the 0.5 below.
        var framed = bar.cameraTemplate!.desiredSize / bar.cameraTemplate.pixelsPerUnit;
        Host.Step();
        var camera = bar.cells[0].targetCamera!;
        // Cells are 100 wide and grow by SelectedScale when raised, so the texture is sized for
        // the raised cell and rounded up to whole pixels.
        var edge = (int)MathF.Ceiling(100 * TargetCell.SelectedScale);
        Assert.Equal(edge, camera.renderTexture!.width);
        Assert.Equal(edge, camera.camera!.targetTexture!.height);
        Assert.Equal(framed * 0.5f, camera.camera.orthographicSize, 4);
    }

    public override void Dispose()
    {
        Camera.onPostRender -= Record;
        base.Dispose();
    }
}
