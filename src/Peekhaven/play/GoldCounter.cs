using Peekhaven.Engine;
using Peekhaven.Engine.UI;

namespace Peekhaven.Play;

/// <summary>The coin balance the level's counter shows, which can lag the record while coins fly.</summary>
public sealed class GoldCounter
{
    public int currentGold { get; private set; }

    /// <summary>The counter's label; the game scene sets it.</summary>
    public Label? goldText { get; set; }

    /// <summary>Takes the balance from the save record and shows it.</summary>
    public void Reload(int recordGold)
    {
        currentGold = recordGold;
        Show();
    }

    /// <summary>Shows the balance; runs after every paid find, so it writes characters, not a new string.</summary>
    public void Show()
    {
        if (goldText == null)
        {
            return;
        }

        Span<char> buffer = stackalloc char[CurrencyManager.MaxDisplayLength];
        CurrencyManager.TryFormatGoldDisplay(currentGold, buffer, out var written);
        goldText.SetText(buffer[..written]);
        goldText.rectTransform!.SetSizeWithCurrentAnchors(RectAxis.Horizontal, goldText.preferredWidth);
    }
}
