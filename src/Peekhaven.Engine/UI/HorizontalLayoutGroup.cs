/*
 * Makes x the base layout's main axis, running children left to right.
 */
namespace Peekhaven.Engine.UI;

public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool vertical => false;
}
