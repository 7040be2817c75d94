using Peekhaven.Collectibles;

namespace Peekhaven.Shell.Missing;

public sealed class MissingCollectibles : MissingService, ICollectibles
{
    public MissingCollectibles() : base("collectible cards") { }

    public int? collectiblePrice
    {
        get
        {
            Missing();
            return null;
        }
    }

    public bool allCollectiblesUnlocked
    {
        get
        {
            Missing();
            return false;
        }
    }
}
