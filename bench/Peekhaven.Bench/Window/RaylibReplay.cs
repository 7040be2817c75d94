/*
 * Turns recorded passes back into raylib calls. The constructor makes a render texture for each
 * pass target and counts the mask draws; Draw then walks the passes in recorded order, and
 * DrawPass turns changes of scissor, shader and blend between draws into raylib's Begin/End pairs.
 * Shaders, uniform locations and any further render textures are created on first use and cached,
 * so a first replay costs more than later ones. A window must be open before construction and
 * still open at Dispose, and the caller supplies BeginDrawing and EndDrawing around Draw.
 */
using System.Numerics;
using Peekhaven.Engine;
using Peekhaven.Engine.Rendering;
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Peekhaven.Bench.Window;

/// <summary>
/// Draws a recorded frame the way a plain raylib program would: one DrawTexturePro per quad, the same
/// textures, the same shader sources and uniform values, render textures of the same sizes (its own), and the
/// same order. Shape masks are the one thing it leaves out (plain raylib has no stencil); their draws are counted.
/// </summary>
public sealed class RaylibReplay : IDisposable
{
    private readonly List<RecordedPass> _passes;
    /// <summary>
    /// Keyed by object identity, so two engine textures of equal size still get separate copies
    /// here.
    /// </summary>
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Engine.Rendering.Shader, RlShader> _shaders = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(RlShader shader, string name), int> _locations = new();

    public RaylibReplay(List<RecordedPass> passes)
    {
        _passes = passes;
        // Targets are made up front because Draw indexes _targets directly and would throw on a
        // missing key.
        foreach (var pass in passes)
        {
            if (pass.target != null)
            {
                TargetFor(pass.target);
            }

            foreach (var draw in pass.draws)
            {
                if (draw.mask is MaskMode.Write or MaskMode.Erase)
                {
                    skippedMaskDraws++;
                }
            }
        }
    }

    /// <summary>
    /// Counted once over the whole recording, so it does not depend on how often Draw runs or what
    /// its filter keeps.
    /// </summary>
    public int skippedMaskDraws { get; }

    /// <summary>Draws every recorded pass, or only those the filter keeps.</summary>
    public void Draw(Func<RecordedPass, bool>? keep = null)
    {
        // A plain raylib frame starts in window pixels; whatever the engine drew before must not decide
        // where these quads land.
        WindowMatrices();
        foreach (var pass in _passes)
        {
            // A pass left out is not cleared either: its render texture keeps what an earlier Draw
            // put there, and later passes sample that. Replaying one pass alone therefore needs a
            // full replay before it.
            if (keep != null && !keep(pass))
            {
                continue;
            }

            if (pass.target != null)
            {
                Raylib.BeginTextureMode(_targets[pass.target]);
            }

            // Null means the pass draws over what its target already holds.
            if (pass.clear is { } c)
            {
                Color32 c32 = c;
                Raylib.ClearBackground(new Raylib_cs.Color(c32.r, c32.g, c32.b, c32.a));
            }

            DrawPass(pass);
            if (pass.target != null)
            {
                Raylib.EndTextureMode();
            }
        }
    }

    private static void WindowMatrices()
    {
        // Quads still waiting in raylib's batch are drawn with the matrices current at the flush,
        // so they must go out before the matrices change.
        Rlgl.DrawRenderBatchActive();
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Bottom is h and top is 0, which puts the origin top-left with y downwards: in a
        // 1920x1080 window (0,0) is the top-left corner and (1920,1080) the bottom-right.
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void Dispose()
    {
        // Only objects this class loaded are released; the engine's ordinary textures are merely
        // borrowed by id in TextureFor.
        foreach (var t in _targets.Values)
        {
            Raylib.UnloadRenderTexture(t);
        }

        foreach (var s in _shaders.Values)
        {
            Raylib.UnloadShader(s);
        }

        _targets.Clear();
        _shaders.Clear();
    }

    private void DrawPass(RecordedPass pass)
    {
        // A negative width stands for no scissor, so a first draw without one triggers no call.
        var scissor = (x: 0, y: 0, w: -1, h: -1);
        RlShader? shader = null;
        Engine.Rendering.BlendMode? blend = null;
        foreach (var draw in pass.draws)
        {
            if (draw.mask is MaskMode.Write or MaskMode.Erase)
            {
                continue;
            }

            // The old box is closed before a new one opens. Going from (10,10,100,50) to a box of
            // width -1 only ends scissoring; going from none to a box only begins it.
            if (draw.scissor != scissor)
            {
                if (scissor.w >= 0)
                {
                    Raylib.EndScissorMode();
                }

                scissor = draw.scissor;
                if (scissor.w >= 0)
                {
                    Raylib.BeginScissorMode(scissor.x, scissor.y, scissor.w, scissor.h);
                }
            }

            var wanted = ShaderFor(draw.material.shader);
            // Switching shader makes raylib flush its batch, so neighbouring draws with the same
            // shader skip the switch.
            if (!Same(shader, wanted))
            {
                if (shader != null)
                {
                    Raylib.EndShaderMode();
                }

                shader = wanted;
                if (shader != null)
                {
                    Raylib.BeginShaderMode(shader.Value);
                }
            }

            if (shader != null)
            {
                SetUniforms(shader.Value, draw.uniforms);
            }

            // An Alpha draw from a bottom-up texture becomes Premultiplied, which adds the source
            // colour without scaling it by its alpha again. Other modes pass through unchanged.
            var b = draw.blend == Engine.Rendering.BlendMode.Alpha && draw.texture.storedBottomUp ? Engine.Rendering.BlendMode.Premultiplied : draw.blend;
            // The mode starts as null, so the first draw that is not skipped sets one explicitly.
            if (blend != b)
            {
                if (blend != null)
                {
                    Raylib.EndBlendMode();
                }

                blend = b;
                Raylib.BeginBlendMode(b switch
                {
                    Engine.Rendering.BlendMode.Premultiplied => RlBlend.AlphaPremultiply,
                    Engine.Rendering.BlendMode.Additive => RlBlend.Additive,
                    Engine.Rendering.BlendMode.Multiply => RlBlend.Multiplied,
                    _ => RlBlend.Alpha,
                });
            }

            var texture = TextureFor(draw.texture);
            foreach (var q in draw.quads)
            {
                // With a zero origin, rotation turns the quad about the dest rectangle's X,Y
                // point.
                Raylib.DrawTexturePro(texture, q.source, q.dest, Vector2.Zero, q.rotation, q.tint);
            }
        }

        // Whatever is still active is closed here, or it would leak into the next pass or into the
        // engine's next frame.
        if (blend != null)
        {
            Raylib.EndBlendMode();
        }

        if (shader != null)
        {
            Raylib.EndShaderMode();
        }

        if (scissor.w >= 0)
        {
            Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Two nulls compare equal, so consecutive draws with the default shader cause no switch.
    /// </summary>
    private static bool Same(RlShader? a, RlShader? b) => a?.Id == b?.Id;

    private RlTexture TextureFor(Texture texture)
    {
        if (texture is RenderTexture rt)
        {
            // The replay's own copy replaces the engine's render texture, so the draw samples what
            // the replay rendered.
            return TargetFor(rt).Texture;
        }

        // Wraps the engine's existing GPU texture without a second upload. Width and height must
        // be the real ones, since raylib divides the source rectangle by them.
        return new RlTexture { Id = texture.GetNativeId(), Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private RenderTexture2D TargetFor(RenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var target))
        {
            target = Raylib.LoadRenderTexture(rt.width, rt.height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            _targets[rt] = target;
        }

        return target;
    }

    private RlShader? ShaderFor(Engine.Rendering.Shader shader)
    {
        if (shader.isDefault)
        {
            // Null tells DrawPass to stay on raylib's built-in shader.
            return null;
        }

        if (!_shaders.TryGetValue(shader, out var s))
        {
            // A null vertex source makes raylib use its default vertex shader.
            s = shader.vertexSource != null
                ? Raylib.LoadShaderFromMemory(shader.vertexSource, shader.fragmentSource)
                : Raylib.LoadShaderFromMemory(null!, shader.fragmentSource);
            _shaders[shader] = s;
        }

        return s;
    }

    private void SetUniforms(RlShader shader, MaterialSnapshot uniforms)
    {
        var unit = 1;
        foreach (var (name, kind, value, texture) in uniforms.values)
        {
            if (!_locations.TryGetValue((shader, name), out var loc))
            {
                loc = Raylib.GetShaderLocation(shader, name);
                _locations[(shader, name)] = loc;
            }

            // Raylib returns -1 for a name the linked shader does not use. That result is cached
            // too, and the value is skipped.
            if (loc < 0)
            {
                continue;
            }

            switch (kind)
            {
                case MaterialPropertyKind.Float:
                    Raylib.SetShaderValue(shader, loc, value.X, ShaderUniformDataType.Float);
                    break;
                case MaterialPropertyKind.Texture:
                    // A texture property with nothing assigned samples the white texture.
                    Raylib.SetShaderValueTexture(shader, loc, TextureFor(texture ?? Texture.white));
                    unit++;
                    break;
                default:
                    Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec4);
                    break;
            }
        }
    }
}
