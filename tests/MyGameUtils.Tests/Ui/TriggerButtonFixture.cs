using TestSupport;

namespace MyGameUtils.Tests.Ui;

/// <summary>What the trigger-button tests share: a clock of their own for the buttons and a log of the gestures seen.</summary>
public abstract class TriggerButtonFixture : UiFixture
{
    protected DateTime now = new(2024, 5, 1, 12, 0, 0);
    protected readonly List<string> log = new();

    protected TriggerButtonFixture() => TriggerButton.LocalNow = () => now;

    /// <summary>Logs the button's click, double click, long press and its end as <paramref name="prefix"/> + the gesture.</summary>
    protected void LogGestures(TriggerButton button, string prefix)
    {
        button.OnOnceClick.AddListener(() => log.Add(prefix + "click"));
        button.OnDoubleClick.AddListener(() => log.Add(prefix + "double"));
        button.OnLongPress.AddListener(() => log.Add(prefix + "long"));
        button.OnLongPressEnd.AddListener(() => log.Add(prefix + "longEnd"));
    }

    public override void Dispose()
    {
        TriggerButton.LocalNow = static () => DateTime.Now;
        base.Dispose();
    }
}
