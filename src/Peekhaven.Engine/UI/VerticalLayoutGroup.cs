/*
 * Selects the vertical axis for the layout code inherited from HorizontalOrVerticalLayoutGroup.
 */
namespace Peekhaven.Engine.UI;

public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool vertical => true;
}
