/*
 * Draws a non-negative integer by assigning sprites to a row of images and switching their objects
 * on or off. The list overload of Init decides whether the component is visible, then hands its
 * slots to the static SetNumToSpriteList, which picks digits and calls Show for each. Slots are
 * reused between calls, so each draw resets their active state. Part_DmgImageShow reads that state
 * afterwards to centre the row.
 */
using Engine;
using Engine.UI;

/// <summary>A number drawn with digit sprites in a row of image slots, with an optional prefix symbol (sprite 10).</summary>
public class Part_NumImageShow : Component
{
    public List<UiImage?> m_ImageNumList = new();

    /// <summary>Only slot 0, showing <paramref name="one"/> at its native size.</summary>
    public virtual void Init(UiSprite? one)
    {
        foreach (var slot in m_ImageNumList)
            slot?.Owner.SetActive(false);
        if (m_ImageNumList.Count == 0 || m_ImageNumList[0] is not { } first)
            return;
        first.Sprite = one;
        first.SetNativeSize();
        first.Owner.SetActive(true);
    }

    /// <summary>A negative number hides the whole component; otherwise the digits go into the slots.</summary>
    public virtual void Init(List<UiSprite?>? numSprite, int num, bool isFirst10)
    {
        if (num < 0)
        {
            Owner.SetActive(false);
            return;
        }

        // Undoes the hiding left by an earlier negative number.
        Owner.SetActive(true);
        SetNumToSpriteList(num, m_ImageNumList, numSprite, isFirst10);
    }

    public static void SetNumToSpriteList(int numValue, List<UiImage?>? numImageList, List<UiSprite?>? numSpriteList, bool isFirstIs10)
    {
        if (numSpriteList is null || numImageList is null)
        {
            TDebug.LogError("numSpriteList == null || numImageList == null");
            return;
        }

        // Nothing to draw with, or nothing to draw in: said once, and no slot keeps an old number.
        if (numSpriteList.Count == 0 || numImageList.Count == 0)
        {
            TDebug.LogError(numSpriteList.Count == 0 ? "numSpriteList is empty: no digit sprites to show" : "numImageList is empty: no slot to show the number in");
            foreach (var slot in numImageList)
                slot?.Owner.SetActive(false);
            return;
        }

        // Show never activates a slot, so all are switched on here and the unused tail is switched
        // off at the end.
        foreach (var slot in numImageList)
            slot?.Owner.SetActive(true);

        var s = 0;
        // Index 10 exists only with at least 11 sprites; otherwise the digits start at slot 0.
        if (isFirstIs10 && numSpriteList.Count > 10)
        {
            Show(numImageList, 0, numSpriteList, 10);
            s = 1;
        }

        var slots = numImageList.Count;
        // Caps the number to the digits that fit after the prefix: with 3 slots and s = 1, 250
        // becomes 99.
        if (slots < s + 2)
            numValue = Math.Min(numValue, 9);
        else if (slots < s + 3)
            numValue = Math.Min(numValue, 99);
        else if (slots < s + 4)
            numValue = Math.Min(numValue, 999);

        // Most significant digit first, without leading zeros: 305 gives 3, 0, 5, and 0 gives a
        // single 0.
        int[] digits = numValue >= 1000
            ? [numValue / 1000, numValue % 1000 / 100, numValue % 100 / 10, numValue % 10]
            : numValue >= 100
                ? [numValue / 100, numValue % 100 / 10, numValue % 10]
                : numValue >= 10
                    ? [numValue / 10, numValue % 10]
                    : [numValue % 10];
        var next = s;
        foreach (var d in digits)
        {
            // Reached when the prefix has taken the only slot.
            if (next >= slots)
                break;
            // The clamp keeps the index inside a short sprite list: digit 7 with 5 sprites shows
            // sprite 4.
            Show(numImageList, next++, numSpriteList, Math.Clamp(d, 0, numSpriteList.Count - 1));
        }

        for (var i = next; i < slots; i++)
            numImageList[i]?.Owner.SetActive(false);
    }

    static void Show(List<UiImage?> slots, int slot, List<UiSprite?> sprites, int index)
    {
        // An empty slot is skipped but still uses up its digit's place.
        if (slots[slot] is not { } image || index < 0)
            return;
        image.Sprite = sprites[index];
        image.SetNativeSize();
    }
}
