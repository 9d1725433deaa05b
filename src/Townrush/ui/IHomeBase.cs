namespace Townrush.UI;

/// <summary>What the menus ask of the home base diorama behind the main menu.</summary>
public interface IHomeBase
{
    void Show(bool show);

    void UpdateVisual();

    void TowerAnimation();

    void UnitAnimation();
}
