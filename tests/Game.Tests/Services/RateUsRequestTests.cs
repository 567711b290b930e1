/*
 * Drives RateUsRequest through the full game scene: a game start begins a wait whose length comes
 * from the remote configuration, then the stored "requested" mark is set and the InAppReview
 * service is asked for its dialog. The constructor enters the scene, sets the remote delay and has
 * RemoteManager read it again before frames run. Tests then advance game time around the delay and
 * check the mark, the number of dialogs and the captured log.
 */
using Mergefall.Game.Core;
using Mergefall.Game.Remote;
using Mergefall.Game.Services;
using Mergefall.Platform.Sdk;

namespace Mergefall.Game.Tests.Services;

/// <summary>The once-per-install review request in the real game scene, against the desktop review service.</summary>
public sealed class RateUsRequestTests : IDisposable
{
    /// <summary>
    /// In game seconds. It is written to the remote variables as text, since they hold strings.
    /// </summary>
    private const int Delay = 6;
    private readonly GameFixture _game = new();
    private readonly LogLines _log = new();

    public RateUsRequestTests()
    {
        VexRemoteConfig.Instance.variables.Clear();
        // No frames run yet, so the delay below is in place before the scene's first step.
        _game.EnterGameScene(frames: 0);
        VexRemoteConfig.Instance.variables[RemoteManager.RATE_US_REQUEST] = Delay.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // The scene's components may have read the remote values already at their creation.
        RemoteManager.Instance.Init();
        _game.Host.StepFrames(3);
    }

    public void Dispose()
    {
        // The remote variables are static and would carry this delay into later tests.
        VexRemoteConfig.Instance.variables.Clear();
        _log.Dispose();
        _game.Dispose();
    }

    private InAppReview Review => _game.World.GetSystem<InAppReview>();

    private void StartGame()
    {
        GameManager.Instance.GameStart!();
        // The delegate only begins the sequence; the frame lets what it started run.
        _game.Host.StepFrame();
    }

    [Fact]
    public void TheDialogComesTheRemoteSecondsAfterTheFirstGameStartAndNeverAgain()
    {
        StartGame();
        // Stops at about 5.7 of 6 seconds, when nothing may have happened; the next half second
        // crosses the limit.
        _game.Host.AdvanceGameSeconds(Delay - 0.3f);
        Assert.Equal(0, Review.DialogsShown);
        Assert.False(PrefManager.IsRateUsRequested());

        _game.Host.AdvanceGameSeconds(0.5f);
        Assert.True(PrefManager.IsRateUsRequested());
        Assert.Equal(1, Review.DialogsShown);
        var prompt = _game.World.FindFirst<ReviewPrompt>()!;
        prompt.Rate(4);
        prompt.Close();

        // The restart builds the scene anew, so the stored mark is what keeps the second start
        // quiet. Waiting twice the delay rules out a late dialog.
        GameManager.Instance.RestartLevel();
        _game.Host.StepFrames(3);
        StartGame();
        _game.Host.AdvanceGameSeconds(Delay * 2);
        Assert.Equal(1, Review.DialogsShown);
        Assert.Null(_game.World.FindFirst<ReviewPrompt>());
        Assert.DoesNotContain(_log, l => l.StartsWith("Rate us", StringComparison.Ordinal));
    }

    [Fact]
    public void TheButtonsRequestShowsTheDialogOnceAndThenEndsQuietly()
    {
        var rate = _game.World.FindFirst<RateUsRequest>()!;
        rate.AndroidRequestRate();
        _game.Host.StepFrames(3);
        _game.World.FindFirst<ReviewPrompt>()!.Close();
        // The service has already shown its dialog, so this request ends without a second one and
        // without an error.
        rate.AndroidRequestRate();
        _game.Host.StepFrames(3);

        Assert.Equal(1, Review.DialogsShown);
        Assert.True(Review.HasShownDialog);
        // The button's route leaves the mark alone; it is set by the timed request after a game
        // start.
        Assert.False(PrefManager.IsRateUsRequested());
    }

    [Theory]
    [InlineData("request fails", true, "request", "ServiceUnavailable")]
    [InlineData("launch fails", false, "launch", "ServiceUnavailable")]
    public void AFailingServiceLeavesTheMarkSetAndLogsTheStepAndCode(string @case, bool requestFails, string step, string code)
    {
        Assert.NotNull(@case);
        if (requestFails)
        {
            Review.RequestFailure = ReviewErrorCode.ServiceUnavailable;
        }
        else
        {
            Review.LaunchFailure = ReviewErrorCode.ServiceUnavailable;
        }

        StartGame();
        _game.Host.AdvanceGameSeconds(Delay + 0.5f);

        // The mark is set although no dialog appeared, so a failed attempt still uses up the one
        // automatic request.
        Assert.True(PrefManager.IsRateUsRequested());
        Assert.Equal(0, Review.DialogsShown);
        // Exactly one line may be logged, and it must name both the step that failed and the error
        // code.
        var line = Assert.Single(_log, l => l.StartsWith("Rate us", StringComparison.Ordinal));
        Assert.Contains(step, line, StringComparison.Ordinal);
        Assert.Contains(code, line, StringComparison.Ordinal);
    }
}
