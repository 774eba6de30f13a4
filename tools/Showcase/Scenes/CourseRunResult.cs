using OrbLegion.Platform;

namespace OrbLegion.Showcase;

/// <summary>
/// The course page's stand-in for the win and fail panels: it shows the outcome once the army's
/// delayed panel call has run, and R plays the course again.
/// </summary>
public sealed class CourseRunResult : Behaviour
{
    public ExampleArmy? Army { get; set; }
    public UiText? Text { get; set; }
    public GameObject? Plate { get; set; }

    protected override void OnStarted() => Plate?.SetActive(false);

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.R))
        {
            Scene.RequestReload();
            return;
        }
        if (Army is null || Text is null || Plate is null || Plate.ActiveSelf)
        {
            return;
        }
        // The panels open when the army's delayed calls have run.
        var won = Army.levelEnd && !Army.Enabled && !Army.IsInvoking("OpenWinPanel");
        var failed = Army.Failed && !Army.IsInvoking("OpenFailPanel");
        if (won || failed)
        {
            Text.Text = won ? $"You win with {Army.LiveCount} balls!\nR to play again" : "The army is lost\nR to try again";
            Plate.SetActive(true);
        }
    }
}
