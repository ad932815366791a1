using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;
using Kind = Spellstroke.Game.Data.Tables.Friend.Kind;

namespace Spellstroke.Game.Screens.Lobby.Friend;

/// <summary>
/// The companion page: the companions of one kind in a list, switched by six kind toggles. Shows the witches
/// whenever it is enabled; its popups close when it is left.
/// </summary>
public class UI_Friend : Behaviour, IPage
{
    public static readonly EtcKey PageKey = EtcKeys.Friend;

    public UI_IntList? list;
    public Kind kind;

    /// <summary>The page's popups, closed when the page is left.</summary>
    public UI_FriendDetailPopup? detailPopup;
    public UI_FriendEquipPopup? equipPopup;

    /// <summary>The kind toggles in kind order; the first is turned on when the page is enabled.</summary>
    public List<Toggle> kindToggles = new();

    public string GetPageName() => GameData.FindEtcStr(PageKey);

    protected override void OnEnable()
    {
        for (int i = 0; i < kindToggles.Count; i++) kindToggles[i].SetIsOnWithoutNotify(i == 0);
        SetKind(Kind.Witch);
    }

    protected override void OnDisable()
    {
        detailPopup?.GameObject.SetActive(false);
        equipPopup?.GameObject.SetActive(false);
    }

    /// <summary>Lists the companions of that kind in table order.</summary>
    public void SetKind(Kind kind)
    {
        this.kind = kind;
        var codes = new List<int>();
        foreach (var f in GameData.Instance?.Friend ?? [])
            if (f.kind == kind) codes.Add(f.code);
        list?.SetData(codes);
    }

    public void SetKindWitch(bool b) => SetKindWhenOn(b, Kind.Witch);

    public void SetKindNinja(bool b) => SetKindWhenOn(b, Kind.Ninja);

    public void SetKindKnight(bool b) => SetKindWhenOn(b, Kind.Knight);

    public void SetKindSaint(bool b) => SetKindWhenOn(b, Kind.Saint);

    public void SetKindThief(bool b) => SetKindWhenOn(b, Kind.Theif);

    public void SetKindMonster(bool b) => SetKindWhenOn(b, Kind.Monster);

    private void SetKindWhenOn(bool b, Kind k)
    {
        if (b) SetKind(k);
    }
}
