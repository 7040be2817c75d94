/*
 * Supplies one skeleton, as JSON and as parsed data, to the skeletal tests. Load parses the JSON
 * and resolves region names to the static sprites here, without reading any atlas file, while the
 * content tests write the same JSON to disk and go through a real atlas. The expected numbers in
 * those tests are worked out from these bones, keys and trim values, so a change here means
 * recalculating them.
 */
using Peekhaven.Engine.Rendering;
using Peekhaven.Engine.Skeletal;

namespace Peekhaven.Engine.Tests.Skeletal;

/// <summary>A small character: a body with a trimmed picture and an arm with a trimmed, turned one.</summary>
internal static class SkeletonFixture
{
    public const string Json = """
    {
      "skeleton": 1, "atlas": "atlases/test", "width": 60, "height": 90,
      "bones": [
        { "name": "root" },
        { "name": "body", "parent": "root", "x": 0, "y": 40, "rotation": 0 },
        { "name": "arm", "parent": "body", "x": 10, "y": 0, "rotation": 0, "scaleX": 2, "scaleY": 1 }
      ],
      "slots": [
        { "name": "body", "bone": "body", "attachment": "body_a" },
        { "name": "arm", "bone": "arm", "attachment": "1", "color": "FF000080" },
        { "name": "hat", "bone": "body" }
      ],
      "attachments": {
        "body": {
          "body_a": { "region": "body_a" },
          "body_b": { "region": "body_b", "x": 1, "y": 2 }
        },
        "arm": { "1": { "region": "arm", "x": 4, "y": -3, "rotation": 30, "scaleX": 1.5, "scaleY": 0.5 } },
        "hat": { "hat": { "region": "missing_region" } }
      },
      "animations": {
        "play": {
          "duration": 1.2,
          "bones": {
            "body": {
              "rotate": [ { "time": 0, "value": 0 }, { "time": 0.6, "value": 12, "curve": [0, 1, 0, 1] }, { "time": 1.2, "value": 0 } ],
              "translate": [ { "time": 0, "x": 0, "y": 0, "curve": "stepped" }, { "time": 0.5, "x": 4, "y": -2 } ],
              "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 1.2, "x": 3, "y": 0.5 } ]
            }
          },
          "slots": { "body": { "attachment": [ { "time": 0.6, "name": "body_b" }, { "time": 1.0, "name": null } ] } }
        },
        "once": { "duration": 1, "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } } },
        "zero": { "duration": 0 }
      }
    }
    """;

    /// <summary>
    /// Must stay above the sprites: static initialisers run in textual order, and the sprites would
    /// otherwise receive a null texture.
    /// </summary>
    private static readonly Texture Texture = Texture.FromImage(new PixelImage(64, 64));

    /// <summary>
    /// Packed 20 × 30 at (2, 2), cut from a 30 × 40 picture with 3 trimmed from the left and 5 from
    /// the bottom.
    /// </summary>
    public static readonly Sprite BodyA = new(Texture, "body_a", 2, 2, 20, 30, false, new(3, 5), new(30, 40));
    public static readonly Sprite BodyB = new(Texture, "body_b", 30, 2, 20, 20);

    // Stored turned: occupies 24 × 10 texels for a 10 × 24 picture.
    public static readonly Sprite Arm = new(Texture, "arm", 2, 40, 10, 24, true, new(2, 1), new(14, 28));

    /// <summary>
    /// Each call parses afresh, so tests don't share skeleton data, though they do share the
    /// sprites. "missing_region" falls to the null case, which lets a test check an unresolved
    /// region.
    /// </summary>
    public static SkeletonData Load()
        => SkeletonData.Parse(Json, "test", name => name switch
        {
            "body_a" => BodyA,
            "body_b" => BodyB,
            "arm" => Arm,
            _ => null,
        });
}
