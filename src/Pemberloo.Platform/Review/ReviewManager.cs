using Pemberloo.Engine;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Threading;

namespace Pemberloo.Platform.Review;

public enum ReviewErrorCode { NoError, NetworkError, StoreNotAvailable, InvalidRequest, InternalError }

/// <summary>A failure the simulated store injects (settings).</summary>
public enum ReviewFailure { None, Request, Empty, Throw, Launch }

/// <summary>
/// How the simulated store review behaves, read from a string such as <c>fail=none,answer=off</c>:
/// <c>fail</c> none | request (the request answers an error) | empty (it answers no review info) |
/// throw (requesting fails at once with an exception) | launch (launching answers an error);
/// <c>answer</c> off | notnow | 1…5 (the dialog answers itself: not now, or that many stars and submit);
/// <c>latency</c> seconds of unscaled time a request takes.
/// </summary>
public sealed record ReviewSettings
{
    public ReviewFailure Fail { get; init; } = ReviewFailure.None;

    /// <summary>Stars the dialog gives by itself (1..5), 0 for "Not now", -1 for no automatic answer.</summary>
    public int AutoStars { get; init; } = -1;

    public float LatencySeconds { get; init; } = 0.2f;

    public static ReviewSettings Default { get; } = new();

    public static ReviewSettings Parse(string? text, ReviewSettings? basis = null)
    {
        var s = basis ?? Default;
        SettingsParser.Parse(text, "Review",
        [
            new("fail", "none, request, empty, throw or launch", v =>
            {
                if (!SettingsParser.TryEnum<ReviewFailure>(v, out var f)) return false;
                s = s with { Fail = f };
                return true;
            }),
            new("answer", "off, notnow or a number of stars from 1 to 5", v =>
            {
                if (v.Equals("off", StringComparison.OrdinalIgnoreCase)) s = s with { AutoStars = -1 };
                else if (v.Equals("notnow", StringComparison.OrdinalIgnoreCase)) s = s with { AutoStars = 0 };
                else if (SettingsParser.TryInt(v, out var n) && n is >= 1 and <= 5) s = s with { AutoStars = n };
                else return false;
                return true;
            }),
            new("latency", "seconds from 0 to 60", v =>
            {
                if (!SettingsParser.TryFloat(v, 0f, 60f, out var f)) return false;
                s = s with { LatencySeconds = f };
                return true;
            }),
        ]);
        return s;
    }
}

/// <summary>The permission to launch the review flow once, handed out by a successful request.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo() { }

    internal bool Used { get; set; }
}

/// <summary>
/// An asynchronous step of the review flow. Yield it from a timed sequence (it waits until done),
/// or subscribe to <see cref="Completed"/> (raised on the main thread; at once if already done).
/// </summary>
public class ReviewOperation : CustomYieldInstruction
{
    private Action<ReviewOperation>? _completed;

    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    public override bool keepWaiting => !IsDone;

    public event Action<ReviewOperation>? Completed
    {
        add
        {
            if (value is null) return;
            if (IsDone) Invoke(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(ReviewErrorCode error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is not null) Invoke(handlers);
    }

    private void Invoke(Action<ReviewOperation> handler)
    {
        try { handler(this); }
        catch (Exception e) { Debug.LogError($"Review: a completion handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }
}

/// <summary>A step that also yields a result.</summary>
public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    private T? _result;

    /// <summary>The result; none when the step failed (or answered nothing).</summary>
    public T? GetResult() => _result;

    internal void Finish(ReviewErrorCode error, T? result)
    {
        _result = result;
        Finish(error);
    }
}

/// <summary>
/// The simulated store review. <see cref="RequestReviewFlow"/> answers a <see cref="ReviewInfo"/>
/// (or an error) after a short latency of unscaled time; <see cref="LaunchReviewFlow"/> shows the
/// review dialog as a system screen (five stars, "Submit", "Not now") in front of the game, which
/// pauses behind it, and completes when it is dismissed. The answer is kept in <c>review.json</c> of
/// the data folder. Like the real store, the flow never tells whether a review was written. Main thread.
/// </summary>
public sealed class ReviewManager
{
    public const string ScreenKind = "review";
    public const string SubmitLabel = "Submit";
    public const string NotNowLabel = "Not now";

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var settings = ReviewService.Settings;
        if (settings.Fail == ReviewFailure.Throw)
            throw new InvalidOperationException("The store review service is not available (injected by fail=throw).");
        var op = new ReviewOperation<ReviewInfo>();
        ReviewService.Schedule(() =>
        {
            if (Application.internetReachability == NetworkReachability.NotReachable) op.Finish(ReviewErrorCode.NetworkError, null);
            else if (settings.Fail == ReviewFailure.Request) op.Finish(ReviewErrorCode.InternalError, null);
            else if (settings.Fail == ReviewFailure.Empty) op.Finish(ReviewErrorCode.NoError, null);
            else op.Finish(ReviewErrorCode.NoError, new ReviewInfo());
        });
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo? reviewInfo)
    {
        var op = new ReviewOperation();
        var settings = ReviewService.Settings;
        if (reviewInfo is null || reviewInfo.Used)
        {
            ReviewService.Schedule(() => op.Finish(ReviewErrorCode.InvalidRequest));
            return op;
        }
        reviewInfo.Used = true;
        if (settings.Fail == ReviewFailure.Launch)
        {
            ReviewService.Schedule(() => op.Finish(ReviewErrorCode.InternalError));
            return op;
        }
        PlatformRunner.RunOnMain(() => ShowDialog(op, settings));
        return op;
    }

    private static void ShowDialog(ReviewOperation op, ReviewSettings settings)
    {
        var screen = new ReviewScreen();
        screen.Closed += _ => op.Finish(ReviewErrorCode.NoError);
        if (settings.AutoStars >= 0)
            screen.SetAutoAnswer(s =>
            {
                if (settings.AutoStars > 0 && s.Rate(settings.AutoStars)) ((ReviewScreen)s).Submit();
                else s.Press(NotNowLabel);
            });
        SystemScreens.Push(screen);
    }
}

/// <summary>The review dialog: a row of five stars, "Submit" (usable once a star is chosen) and "Not now".</summary>
public sealed class ReviewScreen : SystemScreen
{
    private readonly ScreenButton _submit;

    internal ReviewScreen()
        : base(ReviewManager.ScreenKind, $"Rate {Application.productName}",
            $"Enjoying {Application.productName}? Tap a star to rate it on the store.", pausesApplication: true)
    {
        AddStars();
        _submit = AddButton(ReviewManager.SubmitLabel, Submit, enabled: false);
        AddButton(ReviewManager.NotNowLabel, () =>
        {
            ReviewService.Record(0, submitted: false);
            Close();
        });
    }

    /// <summary>Sends the chosen stars; nothing while none is chosen.</summary>
    internal void Submit()
    {
        if (Stars is not { Value: > 0 } stars) return;
        ReviewService.Record(stars.Value, submitted: true);
        Close();
    }

    protected override void OnRated(int stars) => _submit.Enabled = stars > 0;
}
