using System.Collections;
using System.Numerics;
using System.Text;
using Roomcraft.Engine;
using Roomcraft.Engine.UI;
using Roomcraft.Plugin.Localisation;

namespace Roomcraft.UI.Widgets;

/// <summary>
/// A swipeable carousel of pages: each swipe steps one page (wrapping round), moves the page indicator and fades the
/// new picture and text in.
/// </summary>
public sealed class FadeInOutScroll : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public enum SwipeDir { Left = -1, Right = 1 }

    /// <summary>One page: its background, its picture and the key of its text (parts joined by " ~ ").</summary>
    [Serializable]
    public sealed class DisplayData
    {
        public Sprite? bgImage;
        public Sprite? displayImage;
        public string textLocalizationKey = "";
    }

    public const string KeySeparator = " ~ ";

    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    public Image? scrollBg;
    public Image? displayImage;
    public Text? displayText;

    /// <summary>The page indicator's highlight, moved under the slot of the current page.</summary>
    public Transform? selectedPage;

    public Transform[] unselectedPageTransforms = [];
    public DisplayData[] displayData = [];

    /// <summary>Only the length counts: the number of pages.</summary>
    public Color[] bgColors = [];

    public float lerpSpeed = 3f;

    [NonSerializedField] public int currentIndex;
    [NonSerializedField] public int panelLength = 4;
    [NonSerializedField] public Vector2 startPos;
    [NonSerializedField] public Vector2 endPos;
    [NonSerializedField] public Vector2 swipeDir;
    [NonSerializedField] private Routine? pageChange;

    /// <summary>True while a page fades in; swipes are ignored meanwhile.</summary>
    public bool IsChanging => pageChange != null;

    /// <summary>
    /// The pages that can be shown: no more than the colours, the pages and the indicator's slots. With an empty
    /// list the carousel shows nothing and ignores swipes.
    /// </summary>
    public int PageCount => Math.Min(panelLength, Math.Min(displayData.Length, unselectedPageTransforms.Length));

    protected override void Start()
    {
        panelLength = bgColors.Length;
        if (PageCount == 0) return;
        ShowPage(0);
        PlaceIndicator(0);
    }

    public void OnPointerDown(PointerEventData eventData) => startPos = eventData.Position;

    public void OnDrag(PointerEventData eventData) => Step(eventData.Position);

    public void OnPointerUp(PointerEventData eventData)
    {
        Step(eventData.Position);
        if (pageChange != null || PageCount == 0) return;
        pageChange = StartRoutine(ChangePage(swipeDir.X > 0f ? SwipeDir.Left : SwipeDir.Right));
    }

    /// <summary>The page text of a key: each " ~ "-separated part localised (the part itself by default), each followed by a space.</summary>
    public static string PageText(string? key)
    {
        var text = new StringBuilder();
        foreach (var part in (key ?? "").Split(KeySeparator))
            text.Append(LocalizationManager.Text(part, part)).Append(' ');
        return text.ToString();
    }

    private void Step(Vector2 position)
    {
        endPos = position;
        swipeDir = endPos - startPos;
        startPos = endPos;
    }

    private IEnumerator ChangePage(SwipeDir direction)
    {
        int count = PageCount;
        currentIndex = ((currentIndex + count + (int)direction) % count + count) % count;
        PlaceIndicator(currentIndex);
        var c = displayText != null ? displayText.Color : Color.White;
        var cClear = new Color(c.R, c.G, c.B, 0f);
        var indicator = selectedPage != null ? selectedPage.SceneObject.GetComponent<Image>() : null;
        if (displayImage != null) displayImage.Color = Clear;
        if (displayText != null) displayText.Color = Clear;
        if (indicator != null) indicator.Color = Clear;
        ShowPage(currentIndex);

        float p = 0f;
        while (p < 1f)
        {
            p += Time.DeltaTime * lerpSpeed;
            float t = Math.Clamp(p, 0f, 1f);
            if (scrollBg != null) scrollBg.Sprite = displayData[currentIndex].bgImage;
            var image = Color.Lerp(Clear, Color.White, t);
            if (displayImage != null) displayImage.Color = image;
            if (indicator != null) indicator.Color = image;
            if (displayText != null) displayText.Color = Color.Lerp(cClear, c, t);
            yield return null;
        }
        pageChange = null;
    }

    private void ShowPage(int index)
    {
        var page = displayData[index];
        if (displayImage != null) displayImage.Sprite = page.displayImage;
        if (displayText != null) displayText.Value = PageText(page.textLocalizationKey);
    }

    private void PlaceIndicator(int index)
    {
        if (selectedPage == null) return;
        selectedPage.SetParent(unselectedPageTransforms[index], false);
        selectedPage.LocalPosition = Vector3.Zero;
    }
}
