using System;
using System.Globalization;
using Townrush.Engine.Loop;
using Townrush.Engine.UI;

namespace Townrush.Engine.Tools;

/// <summary>
/// One option's line in the panel: its name on the left, its widget on the right. <see cref="Refresh"/> reads the
/// option through its cached accessor each frame and touches the widget only when the value changed, so an
/// unchanged panel builds no text.
/// </summary>
internal abstract class DevRow
{
    protected DevRow(DevOption option, RectTransform root, float height)
    {
        Option = option;
        Root = root;
        Height = height;
    }

    public DevOption Option { get; }

    public RectTransform Root { get; }

    public float Height { get; }

    /// <summary>Set after a read failed and was reported, until a read succeeds again.</summary>
    public bool Faulted { get; set; }

    /// <summary>Shows the option's current value; a failing getter throws out of here.</summary>
    public abstract void Refresh();

    /// <summary>Forgets what is shown, so the next refresh writes every widget again.</summary>
    public abstract void Invalidate();

    public static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs a change the tester asked for; a failure is reported with the option's name and the panel carries on.</summary>
    protected void Apply<T>(Action<DevOption, T> change, T value)
    {
        try
        {
            change(Option, value);
        }
        catch (Exception e)
        {
            Application.Error("[DevPanel] : " + Option.Name + " failed: " + e);
        }
        Invalidate();
    }

    protected void Warn(string message) => Application.Warn("[DevPanel] : " + Option.Name + ": " + message);

    protected static bool TryParse(string text, out float value) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !float.IsNaN(value);

    protected static bool TryParse(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
