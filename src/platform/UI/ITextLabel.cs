namespace Silverback.Platform.UI;

/// <summary>A text label on screen, as far as game code that only sets its text needs to know it.</summary>
public interface ITextLabel
{
    string Text { get; set; }
}
