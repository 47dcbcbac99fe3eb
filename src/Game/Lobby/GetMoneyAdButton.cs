using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>Placeholder of a coins-for-an-advert offer; it has no behaviour.</summary>
public sealed class GetMoneyAdButton : Component
{
    public int moneyGet = 100;
    public UIButton? btn;
}
