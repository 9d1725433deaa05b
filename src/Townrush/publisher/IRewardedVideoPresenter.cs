using System;

namespace Townrush.Publisher;

/// <summary>Shows a rewarded sponsor break and reports whether it was watched to the end.</summary>
public interface IRewardedVideoPresenter
{
    void Show(string placement, Action<bool> onComplete);
}
