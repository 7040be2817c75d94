namespace Peekhaven.Engine.UI;

/// <summary>A component beside a graphic that changes its mesh after every rebuild (shadows, outlines).</summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}
