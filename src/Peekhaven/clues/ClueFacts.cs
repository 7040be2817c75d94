namespace Peekhaven.Clues;

/// <summary>
/// What a target is, in the content tool's own names: species, hat and top with their colour names, what it
/// holds, how it moves, and the kind of scenery it stands by ("" when none is close).
/// </summary>
public readonly record struct ClueFacts(string Species, string Hat, string HatColour, string Top, string TopColour, string Held, string Anim, string Place)
{
    public bool hasHat => Hat.Length > 0 && Hat != "None";

    public bool holdsSomething => Held.Length > 0 && Held != "None";

    public ClueFacts WithPlace(string place) => this with { Place = place };
}
