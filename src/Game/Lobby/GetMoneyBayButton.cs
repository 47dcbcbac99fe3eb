using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>Placeholder of a coins-for-money offer; it has no behaviour.</summary>
public sealed class GetMoneyBayButton : Component
{
    public int moneyGet = 100;
    public float price = 1f;
    public UIText? textMoney;
    public UIText? textPrice;
    public UIButton? btn;
}
