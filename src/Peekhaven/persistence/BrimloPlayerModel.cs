using Tarnwick.TarnwickCode.Serialization;

namespace Peekhaven.Persistence;

/// <summary>The player model for the game's save record.</summary>
public sealed class BrimloPlayerModel : PlayerModel<SaveData>
{
}
