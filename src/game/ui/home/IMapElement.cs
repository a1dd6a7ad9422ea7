using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;

namespace Spawnfield.Game.UI.Home;

/// <summary>What the home screen asks of a map card when it fills the map menu in catalogue order.</summary>
public interface IMapElement
{
    void SetPanel(int ID, Look MainSprite, string Nametext, int price, UnlockType Type);

    void SetLoadName(string Name);
}
