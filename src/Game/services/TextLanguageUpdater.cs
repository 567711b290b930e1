using Mergefall.Platform.Rendering;
using Mergefall.Platform.Scene;
using Mergefall.Platform.UI;

namespace Mergefall.Game.Services;

/// <summary>
/// Writes the text of its name into its interface labels, or, when it has none, into its world text meshes.
/// Its one name gives the fixed text "Default", so it must sit on no label a player sees.
/// </summary>
public class TextLanguageUpdater : Component
{
    /// <summary>Line spacing of a text set through <see cref="SetNewTextContent"/>.</summary>
    public const float LineSpacing = 0.85f;

    /// <summary>Largest best-fit size of an interface label set through <see cref="SetNewTextContent"/>.</summary>
    public const int MaxBestFitSize = 55;

    public TextName textName;

    public Label[] texts = [];

    public TextMesh[] textMeshes = [];

    /// <summary>The text of a name: "Default" for <see cref="TextName.Default"/>, else empty.</summary>
    public static string TextFor(TextName name) => name == TextName.Default ? "Default" : "";

    /// <summary>A text with ";" becomes its first two parts on two lines; further parts are dropped.</summary>
    public static string SplitLines(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains(';', StringComparison.Ordinal))
        {
            return text;
        }

        var parts = text.Split(';');
        return parts[0] + "\n" + parts[1];
    }

    public void UpdateText() => Write(TextFor(textName), layout: false);

    /// <summary>Writes the given text (split at ";") with the tighter line spacing and the best-fit cap.</summary>
    public void SetNewTextContent(string str) => Write(SplitLines(str), layout: true);

    protected override void OnEnable()
    {
        _ = LanguageInitializer.Instance;
        UpdateText();
    }

    protected override void Start() => UpdateText();

    private void Write(string text, bool layout)
    {
        if (texts.Length > 0)
        {
            foreach (var label in texts)
            {
                if (layout)
                {
                    label.LineSpacing = LineSpacing;
                    label.MaxSize = MaxBestFitSize;
                }

                label.Text = text;
            }

            return;
        }

        foreach (var mesh in textMeshes)
        {
            if (layout)
            {
                mesh.LineSpacing = LineSpacing;
            }

            mesh.Text = text;
        }
    }
}
