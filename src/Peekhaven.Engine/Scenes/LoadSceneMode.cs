namespace Peekhaven.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene first.</summary>
    Single = 0,

    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive = 1,
}
