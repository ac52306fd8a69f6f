/*
 * Centres its children as one row on the parent's middle: LateUpdate adds up widths and gaps, then
 * places each child from half that total to the left.
 */
using System.Numerics;
using Pennaroc.Engine;

namespace Pennaroc.Game.Frontend;

/// <summary>Lines up its children left to right, centred, whenever their number changes (the chest list is built at start).</summary>
public sealed class RowLayout : Component
{
    public float Spacing = 8f;
    private int _arranged = -1;

    protected override void LateUpdate()
    {
        int count = Transform.ChildCount;
        if (count == _arranged) return;
        _arranged = count;
        float total = 0f;
        for (int i = 0; i < count; i++) total += Width(i) + (i > 0 ? Spacing : 0f);
        // Widths 100 and 50 with spacing 8 total 158, so x starts at -79 and the offsets become
        // -29 and 54.
        float x = -total / 2f;
        for (int i = 0; i < count; i++)
        {
            var rect = Transform.GetChild(i).GameObject.GetComponent<UiRect>();
            float w = Width(i);
            if (rect != null)
            {
                rect.Anchor = new Vector2(0.5f, 0.5f);
                rect.Pivot = new Vector2(0.5f, 0.5f);
                rect.Offset = new Vector2(x + w / 2f, 0f);
            }
            x += w + Spacing;
        }
    }

    /// <summary>
    /// A child without a UiRect counts as zero wide, yet still takes up a gap.
    /// </summary>
    private float Width(int i) => Transform.GetChild(i).GameObject.GetComponent<UiRect>()?.Size.X ?? 0f;
}
