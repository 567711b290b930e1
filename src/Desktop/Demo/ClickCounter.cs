/*
 * Once started, listens to a button and turns each click into a sound, a line on a label and a log
 * entry; button, label and sound are each optional.
 */
using System.Globalization;
using Mergefall.Platform;
using Mergefall.Platform.Audio;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Desktop.Demo;

/// <summary>Counts the clicks of a button into a label, and reports each click on the log.</summary>
internal sealed class ClickCounter : Component
{
    private int _clicks;

    public Button? Button { get; set; }

    public Label? Label { get; set; }

    /// <summary>Plays the click sound.</summary>
    public AudioSource? Sound { get; set; }

    public int Clicks => _clicks;

    /// <summary>
    /// Button has to be set before this runs: the listener is added only here, so a button assigned
    /// later is not counted.
    /// </summary>
    protected override void Start()
    {
        Button?.OnClick.AddListener(OnClick);
        if (Button != null)
        {
            var centre = Button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Demo: button at {centre.X:0},{centre.Y:0}"));
        }
    }

    private void OnClick()
    {
        // Raised first, so the label and the log below both show the count with this click in it.
        _clicks++;
        Sound?.Play();
        if (Label != null)
        {
            Label.Text = _clicks == 1 ? "Clicked once!" : string.Create(CultureInfo.InvariantCulture, $"Clicked {_clicks} times!");
            Label.Color = DemoPalette.Gold;
        }

        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Demo: button clicked ({_clicks})"));
    }
}
