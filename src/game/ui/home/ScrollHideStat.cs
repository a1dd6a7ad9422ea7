using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Home;

/// <summary>Keeps the character carousel's focused index at hand for the cards.</summary>
public class ScrollHideStat : Behaviour, IBeginDragHandler
{
    public HorizontalCarousel? _Scroller;

    /// <summary>The carousel's viewport.</summary>
    public RectTransform? _Scroll;

    public E_CharacterMenu[] Elements = [];
    public int IndexMain;

    protected override void Start() => Invoke(nameof(ShowStat), 0.2f);

    protected override void Update()
    {
        if (_Scroller.Alive())
            IndexMain = _Scroller.CurrentFocusedIndex;
    }

    // The cards show their stats at all times; these hooks stay for the carousel's bindings.
    public void ShowStat()
    {
    }

    public void HideElementWhenScroll()
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }
}
