using System.Globalization;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Saves;

/// <summary>One row of the saves list: the slot's picture, name and time, and its load and save buttons.</summary>
public sealed class SaveSlotRow : Behaviour
{
    public Image? picture;
    public GameObject? noPicture;
    public Text? title;
    public Text? when;

    public string slot { get; private set; } = string.Empty;

    public void Show(string name)
    {
        slot = name;
        gameObject.SetActive(true);
        if (title is not null)
            title.text = name == SceneSaves.QUICK_SLOT ? "Quick save" : name;
        string path = SceneSaves.SlotPath(name);
        if (when is not null)
            when.text = File.Exists(path) ? File.GetLastWriteTime(path).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : string.Empty;
        Sprite? sprite = PictureFile.Read(SceneSaves.PicturePath(name), "Save " + name);
        if (picture is not null)
        {
            picture.sprite = sprite;
            picture.color = sprite is null ? new Color(0.16f, 0.18f, 0.24f, 1f) : Color.White;
        }
        noPicture?.SetActive(sprite is null);
    }
}

/// <summary>
/// The saves card of the pause menu: the slots on disk, newest first, each with its picture; a new save takes
/// the next free "Save N". A picture is taken from the next frame drawn, so the list is read again a few frames
/// after a save.
/// </summary>
public sealed class SaveSlotsPanel : Behaviour
{
    public const string NEW_SLOT_PREFIX = "Save ";
    public const int REFRESH_FRAMES = 3;

    public List<SaveSlotRow> rows = [];
    public GameObject? empty;

    /// <summary>Called after a load starts, to close the menu over it.</summary>
    public Action? onLoad;

    private int _refreshIn;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (_refreshIn > 0 && --_refreshIn == 0)
            Refresh();
    }

    public void Refresh()
    {
        List<string> slots = SceneSaves.Slots();
        for (int i = 0; i < rows.Count; i++)
        {
            if (i < slots.Count)
                rows[i].Show(slots[i]);
            else
                rows[i].gameObject.SetActive(false);
        }
        empty?.SetActive(slots.Count == 0);
    }

    /// <summary>The first "Save N" with no file yet.</summary>
    public static string NextSlot()
    {
        HashSet<string> taken = [.. SceneSaves.Slots()];
        int n = 1;
        while (taken.Contains(NEW_SLOT_PREFIX + n.ToString(CultureInfo.InvariantCulture)))
            n++;
        return NEW_SLOT_PREFIX + n.ToString(CultureInfo.InvariantCulture);
    }

    public void SaveNew() => SaveTo(NextSlot());

    public void SaveTo(string slot)
    {
        SceneSaves.Instance?.Save(slot);
        Refresh();
        _refreshIn = REFRESH_FRAMES;
    }

    public void LoadFrom(string slot)
    {
        if (SceneSaves.Instance?.Load(slot) == true)
            onLoad?.Invoke();
    }
}
