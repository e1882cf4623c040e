using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The menu's name and flag editor: a name field, the flag with its country, and a list of every country's flag
/// that drops down from it. The list's entries come from the pool and are laid out once per menu visit.
/// A choice counts only when confirmed: closing the editor forgets the flag picked in it. With the keyboard or pad
/// the editor opens on the name field, the list on the flag shown, and Esc or pad B closes the list, then the editor.
/// </summary>
public sealed partial class MenuUI
{
    public ChangeNamePopup changeNamePopup = null!;
    /// <summary>Parent of the flag list's entries; its grandparent is the list panel that is shown and hidden.</summary>
    public RectTransform flagContainer = null!;
    public Template flagItemViewPf = null!;
    /// <summary>Opens and closes the flag list.</summary>
    public Button flagEditBtn = null!;
    public Image newFlagImg = null!;
    public Text newFlagCountryName = null!;
    /// <summary>Every country's flag picture by flag name, in the flag table's order.</summary>
    public readonly Dictionary<string, string> countryFlags = new(StringComparer.Ordinal);
    /// <summary>The flag picked in the editor and not yet confirmed; "" while none is.</summary>
    public string flagKey = "";

    /// <summary>The flag the editor shows: the list opens with the keyboard's focus on it.</summary>
    private string _editorFlag = "";

    private GameObject FlagList => flagContainer.Transform.Parent!.Parent!.GameObject;

    public void OnEditNameClicked()
    {
        AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);
        changeNamePopup.GameObject.SetActive(true);
        FlagList.SetActive(false);
        flagEditBtn.Click.RemoveAllListeners();
        flagEditBtn.Click.AddListener(ScreenKit.Click);
        flagEditBtn.Click.AddListener(OnFlagEditClicked);

        string flag = _editorFlag = FlagCatalogue.PlayerFlag(ColourName(ProfileOf(Profile.CurrentSkin)));
        newFlagImg.Sprite = FlagCatalogue.Sprite(flag);
        newFlagCountryName.Value = FlagCatalogue.DisplayName(flag);
        // An empty field shows the name as it stands; typing replaces it.
        var field = changeNamePopup.inputField;
        field.Value = "";
        if (field.Placeholder is { } hint) hint.Value = nameTxt.Value;
    }

    /// <summary>Shows or hides the flag list; its entries are made on the first opening of the visit.</summary>
    public void OnFlagEditClicked()
    {
        var list = FlagList;
        list.SetActive(!list.ActiveSelf);
        if (flagContainer.Transform.ChildCount == 0 && ObjectPool.Instance is { } pool) MakeFlagList(pool);
        if (list.ActiveSelf) list.GetComponent<NavigationScope>()!.DefaultSelection = EntryOf(_editorFlag)?.button;
    }

    private void MakeFlagList(ObjectPool pool)
    {
        foreach (var (name, sprite) in countryFlags)
        {
            var entry = pool.GetGameObject(flagItemViewPf, default, 0).GetComponent<FlagItemView>()!;
            entry.Transform.SetParent(flagContainer.Transform, keepWorldPosition: false);
            entry.Transform.LocalScale = System.Numerics.Vector2.One;
            entry.countryImg.Sprite = sprite;
            entry.countryTxt.Value = FlagCatalogue.DisplayName(name);
            entry.flagKey = name;
            entry.button.Click.RemoveAllListeners();
            entry.button.Click.AddListener(() => FlagItemViewClicked(entry));
        }
    }

    private FlagItemView? EntryOf(string flag)
    {
        var entries = flagContainer.Transform;
        for (int i = 0; i < entries.ChildCount; i++)
            if (entries.GetChild(i).GameObject.GetComponent<FlagItemView>() is { } entry && entry.flagKey == flag) return entry;
        return null;
    }

    private void FlagItemViewClicked(FlagItemView entry)
    {
        ScreenKit.Click();
        newFlagImg.Sprite = entry.countryImg.Sprite;
        newFlagCountryName.Value = entry.countryTxt.Value;
        FlagList.SetActive(false);
        flagKey = _editorFlag = entry.flagKey;
    }

    /// <summary>Stores the typed name (under the name rule; nothing usable keeps the old one) and the picked flag.</summary>
    public void OnChangeNameYesClicked()
    {
        AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);
        string name = PlayerName.Clean(changeNamePopup.inputField.Value);
        if (name.Length > 0)
        {
            Profile.CurrentCharName = name;
            nameTxt.Value = name;
        }
        changeNamePopup.GameObject.SetActive(false);
        if (flagKey.Length > 0)
        {
            Profile.PlayerFlagName = flagKey;
            flagImg.Sprite = FlagCatalogue.Sprite(flagKey);
        }
        flagKey = "";
    }

    public void OnChangeNameCloseClicked()
    {
        AudioManager.instance?.PlaySoundUI(AudioType.NormalClick);
        changeNamePopup.GameObject.SetActive(false);
        flagKey = "";
    }
}
