/*
 * Checks that materials store values by name, know their shader's uniforms, change version when
 * edited and load from JSON files. Most tests build a shader from the Fragment source in memory.
 * The loading test writes shader and material files to a temporary folder and redirects the static
 * ContentRoot there, restoring it at the end.
 */
using System.Numerics;
using Peekhaven.Engine.Rendering;

namespace Peekhaven.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// _Color carries a precision qualifier, so finding uniforms has to cope with a word between
    /// "uniform" and the type.
    /// </summary>
    private const string Fragment = """
        #version 330
        uniform sampler2D texture0;
        uniform float _Power;
        uniform highp vec4 _Color;
        void main() { }
        """;

    [Fact]
    public void ValuesAreStoredByNameAndCopiesAreIndependent()
    {
        var m = new Material(Shader.FromSource("grey", null, Fragment));
        m.SetFloat("_Power", 0.7f);
        m.SetColor("_Color", new Color(1, 1, 1, 0.25f));
        m.SetVector("_Offset", new Vector4(1, 2, 3, 4));
        var copy = new Material(m);
        copy.SetFloat("_Power", 0f);

        Assert.Equal(0.7f, m.GetFloat("_Power"));
        Assert.Equal(0f, copy.GetFloat("_Power"));
        Assert.Equal(0.25f, m.GetColor("_Color").a);
        // The color property reads the same stored value as "_Color".
        Assert.Equal(0.25f, m.color.a);
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Offset"));
        // Reading a name that was never set gives zero and does not throw.
        Assert.Equal(0f, m.GetFloat("_Missing"));
    }

    [Fact]
    public void HasPropertyKnowsTheShadersUniformsAndSetValues()
    {
        var m = new Material(Shader.FromSource("grey", null, Fragment));
        Assert.True(m.HasProperty("_Power"));
        Assert.True(m.HasProperty("_Color"));
        // _Radius is not declared in the shader, so it is unknown until a value is set under that
        // name.
        Assert.False(m.HasProperty("_Radius"));
        m.SetFloat("_Radius", 0.4f);
        Assert.True(m.HasProperty("_Radius"));
    }

    [Fact]
    public void EveryChangeMovesTheVersion()
    {
        var m = new Material(Shader.defaultSprite);
        // Version is compared only for inequality, so callers may use it to notice a change but
        // not to count changes.
        var v = m.version;
        m.SetFloat("_Power", 1f);
        Assert.NotEqual(v, m.version);
        v = m.version;
        m.SetTexture("_Mask", Texture.white);
        Assert.NotEqual(v, m.version);
    }

    [Fact]
    public void LoadsFromAMaterialFile()
    {
        var dir = Directory.CreateTempSubdirectory("peekhaven-mat");
        var old = ContentRoot.Path;
        try
        {
            ContentRoot.Path = dir.FullName;
            Directory.CreateDirectory(Path.Combine(dir.FullName, "shaders"));
            File.WriteAllText(Path.Combine(dir.FullName, "shaders", "ring.fs"), Fragment.Replace("_Power", "_Radius", StringComparison.Ordinal));
            File.WriteAllText(Path.Combine(dir.FullName, "ring.material.json"),
                """{ "shader": "shaders/ring", "blend": "Premultiplied", "floats": { "_Radius": 0.45 }, "colors": { "_Color": "FF000080", "_Tint": [0, 1, 0, 1] } }""");
            File.WriteAllText(Path.Combine(dir.FullName, "bad.material.json"), """{ "blend": "Sideways" }""");

            // The name is resolved under the content root with ".material.json" added, and the
            // shader name inside it leads to shaders/ring.fs. Colours may be a hex string or an
            // array of four numbers.
            var m = Material.Load("ring");
            Assert.Equal("shaders/ring", m.shader.name);
            Assert.Equal(BlendMode.Premultiplied, m.blendMode);
            Assert.Equal(0.45f, m.GetFloat("_Radius"), 5);
            Assert.Equal(Color.FromHex("FF000080"), m.GetColor("_Color"));
            Assert.Equal(Color.green, m.GetColor("_Tint"));
            Assert.True(m.HasProperty("_Radius"));

            var e = Assert.Throws<InvalidDataException>(() => Material.Load("bad"));
            // The message must quote the unknown blend name, so that whoever edits the file can
            // find it.
            Assert.Contains("Sideways", e.Message);
            Assert.Throws<FileNotFoundException>(() => Material.Load("none"));
        }
        finally
        {
            // The path is restored before the folder is deleted, so ContentRoot does not keep
            // pointing at a missing directory.
            ContentRoot.Path = old;
            dir.Delete(true);
        }
    }
}
