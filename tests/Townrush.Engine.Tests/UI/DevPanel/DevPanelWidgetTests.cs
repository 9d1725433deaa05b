/*
 * Checks that the panel's row widgets and the options object stay in step in both directions. Most
 * tests open a PanelFixture over a sample object, tap or type into a row, and compare the object's
 * member with what the row shows; others change the object directly and expect the row to follow
 * after a frame. Refused input and failing getters are read from the fixture's Warnings and
 * Errors. The last two tests cover Install itself: when the panel gets built, and what a second
 * call does.
 */
using System;
using System.Collections.Generic;
using Townrush.Engine.Loop;
using Townrush.Engine.Input;
using Townrush.Engine.Tools;
using Townrush.Engine.UI;
using PanelHost = Townrush.Engine.Tools.DevPanel;

namespace Townrush.Engine.Tests.UI.DevPanel;

public sealed class DevPanelWidgetTests
{
    /// <summary>
    /// A range alone does not bring a slider: Small is a ranged int and still gets a number row,
    /// while the ranged float gets a SliderRow.
    /// </summary>
    [Theory]
    [InlineData("Ranged", typeof(SliderRow))]
    [InlineData("Free", typeof(NumberRow))]
    [InlineData("Count", typeof(NumberRow))]
    [InlineData("Small", typeof(NumberRow))]
    [InlineData("Enabled", typeof(ToggleRow))]
    [InlineData("Taste", typeof(ChoiceRow))]
    [InlineData("Title", typeof(TextRow))]
    [InlineData("Reset", typeof(ActionRow))]
    [InlineData("Flip", typeof(ActionRow))]
    public void EachEntryGetsTheWidgetOfItsTypeAndRange(string name, Type row)
    {
        using PanelFixture f = new(new SampleOptions());
        Assert.IsType(row, f.Panel.Row(name));
    }

    [Fact]
    public void TheSliderSpansTheRangeAndShowsItsNumber()
    {
        SampleOptions sample = new();
        using PanelFixture f = new(sample);
        f.Open();
        SliderRow row = f.Row<SliderRow>("Ranged");
        Assert.Equal(0f, row.Slider.MinValue);
        Assert.Equal(10f, row.Slider.MaxValue);
        Assert.Equal(2.5f, row.Slider.Value);
        Assert.Equal("2.5", row.Field.Text);

        // Three quarters along a range of 0 to 10 is 7.5; the number field has to follow the
        // slider.
        f.Tap(PanelFixture.At(row.Slider.RectTransform, 0.75f));
        Assert.Equal(7.5f, sample.Ranged, 2);
        Assert.Equal("7.5", row.Field.Text);

        // Dragging past the end stops at the top of the range.
        f.PointerTo(PanelFixture.At(row.Slider.RectTransform, 0.2f), true);
        f.PointerTo(PanelFixture.At(row.Slider.RectTransform, 1.6f), true);
        f.PointerTo(PanelFixture.At(row.Slider.RectTransform, 1.6f), false);
        Assert.Equal(10f, sample.Ranged);

        f.TypeInto(row.Field, "40");
        // Typed numbers pass through the same limits as the slider, so 40 becomes 10.
        Assert.Equal(10f, sample.Ranged);
        f.TypeInto(row.Field, "0.25");
        Assert.Equal(0.25f, sample.Ranged);
        // 0.25 out of 10 is 0.025 of the slider's length.
        Assert.Equal(0.025f, row.Slider.NormalizedValue, 4);
    }

    [Fact]
    public void ARangeWithAStepKeepsTheSliderOnItsGridAndMovesTheButtonsByIt()
    {
        SteppedOptions stepped = new();
        using PanelFixture f = new(stepped);
        f.Open();
        f.Tap(PanelFixture.At(f.Row<SliderRow>("Snapped").Slider.RectTransform, 0.43f));
        Assert.Equal(40f, stepped.Snapped);

        NumberRow fives = f.Row<NumberRow>("Fives");
        for (int i = 0; i < 5; i++)
        {
            f.Tap(fives.Plus.RectTransform);
        }
        Assert.Equal(20, stepped.Fives);
        // One press takes 20 to 15, so the button moves by the declared step of 5, not by the 1
        // that Count uses.
        f.Tap(fives.Minus.RectTransform);
        Assert.Equal(15, stepped.Fives);
    }

    [Fact]
    public void NumberFieldsStepWithTheButtonsAndTakeTypedValues()
    {
        SampleOptions sample = new();
        using PanelFixture f = new(sample);
        f.Open();
        NumberRow count = f.Row<NumberRow>("Count");
        Assert.Equal("3", count.Field.Text);

        f.Tap(count.Plus.RectTransform);
        f.Tap(count.Plus.RectTransform);
        Assert.Equal(5, sample.Count);
        f.Tap(count.Minus.RectTransform);
        Assert.Equal(4, sample.Count);
        Assert.Equal("4", count.Field.Text);

        f.TypeInto(count.Field, "-42");
        Assert.Equal(-42, sample.Count);

        NumberRow small = f.Row<NumberRow>("Small");
        f.TypeInto(small.Field, "77");
        Assert.Equal(2, sample.Small);
        // The field shows the limited value, not the 77 that was typed.
        Assert.Equal("2", small.Field.Text);

        NumberRow free = f.Row<NumberRow>("Free");
        f.Tap(free.Plus.RectTransform);
        Assert.Equal(2.5f, sample.Free);
        f.TypeInto(free.Field, "-0.125");
        Assert.Equal(-0.125f, sample.Free);
        // Limiting an out-of-range number, as with 77, is not reported; warnings are for text that
        // cannot be read as a number.
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void TextThatIsNotANumberIsRefusedWithAWarningAndTheValueStays()
    {
        SampleOptions sample = new();
        using PanelFixture f = new(sample);
        f.Open();
        NumberRow count = f.Row<NumberRow>("Count");
        f.TypeInto(count.Field, "lots");
        // Lets the row refresh from the object, which puts "3" back in place of the refused text.
        f.Frame();

        Assert.Equal(3, sample.Count);
        Assert.Equal("3", count.Field.Text);
        string warning = Assert.Single(f.Warnings);
        Assert.Contains("Count", warning);
        Assert.Contains("'lots'", warning);
    }

    [Fact]
    public void TogglesChoicesTextsAndActionsEditThroughTheirWidgets()
    {
        SampleOptions sample = new();
        using PanelFixture f = new(sample);
        f.Open();

        ToggleRow enabled = f.Row<ToggleRow>("Enabled");
        f.Tap(enabled.Toggle.RectTransform);
        Assert.True(sample.Enabled);
        Assert.True(enabled.Toggle.IsOn);

        ChoiceRow taste = f.Row<ChoiceRow>("Taste");
        Assert.Equal("PLAIN", taste.Caption.Content);
        f.Tap(taste.Next.RectTransform);
        Assert.Equal(Flavour.SALTED, sample.Taste);
        Assert.Equal("SALTED", taste.Caption.Content);
        // From SALTED, the first press returns to PLAIN and the second wraps around to the last
        // choice, SWEET.
        f.Tap(taste.Previous.RectTransform);
        f.Tap(taste.Previous.RectTransform);
        Assert.Equal(Flavour.SWEET, sample.Taste);

        TextRow title = f.Row<TextRow>("Title");
        f.TypeInto(title.Field, "renamed");
        Assert.Equal("renamed", sample.Title);

        f.Tap(f.Row<ActionRow>("Reset").Button.RectTransform);
        Assert.Equal(1, sample.resets);
        f.Tap(f.Row<ActionRow>("Flip").Button.RectTransform);
        // Flip turns Enabled off again after the toggle tap above turned it on. The toggle row
        // must show a change that came through another row.
        Assert.False(sample.Enabled);
        Assert.False(enabled.Toggle.IsOn);
    }

    [Fact]
    public void ValuesChangedElsewhereShowOnTheNextFrame()
    {
        SampleOptions sample = new();
        using PanelFixture f = new(sample);
        f.Open();

        sample.Count = 99;
        sample.Ranged = 5f;
        sample.Enabled = true;
        // No name stands for 9, so the caption falls back to the number.
        sample.Taste = (Flavour)9;
        sample.Title = "outside";
        f.Frame();

        Assert.Equal("99", f.Row<NumberRow>("Count").Field.Text);
        Assert.Equal(5f, f.Row<SliderRow>("Ranged").Slider.Value);
        Assert.Equal("5", f.Row<SliderRow>("Ranged").Field.Text);
        Assert.True(f.Row<ToggleRow>("Enabled").Toggle.IsOn);
        Assert.Equal("9", f.Row<ChoiceRow>("Taste").Caption.Content);
        Assert.Equal("outside", f.Row<TextRow>("Title").Field.Text);
    }

    [Fact]
    public void AFieldBeingTypedIntoIsNotOverwrittenUntilTheEditEnds()
    {
        SampleOptions sample = new();
        using PanelFixture f = new(sample);
        f.Open();
        NumberRow count = f.Row<NumberRow>("Count");
        // The tap starts an edit, and from then on the refresh must leave the field's text alone,
        // although the value behind it changes.
        f.Tap(count.Field.RectTransform);
        sample.Count = 50;
        f.Frame(3);
        Assert.Equal("3", count.Field.Text);

        // Escape drops the edit without writing it. Had the old text been committed, Count would
        // be 3 again and the field would not show 50.
        f.Press(Key.ESCAPE);
        f.Frame();
        Assert.Equal("50", count.Field.Text);
    }

    [Fact]
    public void AGetterThatFailsIsReportedOnceAndTheOtherEntriesStillShow()
    {
        FailingOptions options = new();
        using PanelFixture f = new(options);
        f.Open();
        f.Frame(10);
        // The getter fails on each refresh, but ten frames must still give a single report, or the
        // log would fill up.
        string error = Assert.Single(f.Errors);
        Assert.Contains("Broken", error);
        Assert.Contains("broken getter", error);

        options.Fine = 7;
        f.Frame();
        Assert.Equal("7", f.Row<NumberRow>("Fine").Field.Text);

        // A successful read ends the failure, so the next one counts as new and is reported again,
        // making two errors in total.
        options.fail = false;
        f.Frame();
        Assert.Equal("5", f.Row<NumberRow>("Broken").Field.Text);
        options.fail = true;
        f.Frame();
        Assert.Equal(2, f.Errors.Count);
    }

    [Fact]
    public void InstallingBuildsNothingUntilThePanelIsFirstOpened()
    {
        using UIFixture ui = new();
        List<string> warnings = new();
        // Application.Warn is static, so the old handler is kept and put back in the finally
        // block; otherwise later tests would write into this list.
        Action<string> oldWarn = Application.Warn;
        Application.Warn = warnings.Add;
        try
        {
            PanelHost panel = PanelHost.Install(ui.App, new SampleOptions());
            ui.Frame(2);
            // Two frames have passed with the panel installed but closed, and there is still no
            // canvas beneath it.
            Assert.Equal(0, panel.Transform.ChildCount);
            Assert.Empty(warnings);

            ui.Host.Pointer.Press(Key.F1);
            ui.Frame();
            Assert.True(panel.IsOpen);
            Assert.Equal("DevPanelCanvas", panel.Transform.GetChild(0).GameObject.Name);
            // The warning about the skipped member appears only now, which shows that the options
            // are not examined at install time.
            Assert.Contains(warnings, w => w.Contains("Unsupported", StringComparison.Ordinal));
            Assert.IsType<SliderRow>(panel.Row("Ranged"));
        }
        finally
        {
            Application.Warn = oldWarn;
        }
    }

    [Fact]
    public void InstallingAgainGivesTheSamePanelAndAnotherObjectIsRefused()
    {
        SampleOptions sample = new();
        using PanelFixture f = new(sample);
        // One app holds one panel bound to one object: the same object returns the existing panel,
        // a different one throws instead of replacing it, and null is rejected as an argument even
        // though a panel already exists.
        Assert.Same(f.Panel, PanelHost.Install(f.App, sample));
        Assert.Throws<InvalidOperationException>(() => PanelHost.Install(f.App, new SampleOptions()));
        Assert.Throws<ArgumentNullException>(() => PanelHost.Install(f.App, null!));
    }
}
