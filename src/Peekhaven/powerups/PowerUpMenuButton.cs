using Peekhaven.Engine;
using Peekhaven.Engine.UI;
using Peekhaven.Presentation.Widgets;

namespace Peekhaven.PowerUps;

/// <summary>One button of the pop-up row: a power-up to use, or (type None) a menu entry bound in the scene.</summary>
public sealed class PowerUpMenuButton : ShakeButton
{
    public PowerUpType type = PowerUpType.None;
    public Image? buttonImage;
    public Image? buttonGlow;
    public Button? powerUpButton;

    /// <summary>Shown in the row even when none is owned.</summary>
    public bool forceShowInMenu;

    public PowerUpMenu? menu;

    protected override void Awake()
    {
        if (buttonImage == null)
        {
            foreach (var image in GetComponentsInChildren<Image>(true))
            {
                if (image.sceneObject != sceneObject)
                {
                    buttonImage = image;
                    break;
                }
            }
        }

        if (type != PowerUpType.None)
        {
            powerUpButton?.onClick.AddListener(PowerUpButtonPress);
        }
    }

    public override void SetState(State state)
    {
        if (state == this.state || powerUpButton == null)
        {
            return;
        }

        button = powerUpButton;
        base.SetState(state);
    }

    public void PowerUpButtonPress()
    {
        if (PowerUpManager.instanceExists)
        {
            PowerUpManager.instance.UsePowerUp(type, false);
        }

        Play.PlayRecord.Save();
        menu?.ShowPopupMenu(false);
    }
}
