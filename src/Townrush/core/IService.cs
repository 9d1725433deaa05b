namespace Townrush.Core;

/// <summary>A service of the <see cref="ServiceLocator"/>: initialised once after all are registered.</summary>
public interface IService
{
    void OnInit();

    void OnDestroy();
}
