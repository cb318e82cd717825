/*
 * Runs the in-app review flow, in which a request yields an info object and a launch with that
 * info opens the star dialog. Some tests go through a coroutine, as a game component would, and
 * others call the manager directly and step the scope until each operation is done. Settings
 * strings make the dialog answer itself or make a chosen stage fail. Outcomes are read from the
 * recorded steps, the screen stack and the stored review file.
 */
using System.Collections;
using System.Text.Json;
using Pemberloo.Engine;
using Pemberloo.Platform.Review;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform.Tests.Threading;

namespace Pemberloo.Platform.Tests.Review;

public class ReviewTests
{
    /// <summary>A behaviour that runs the review flow the way the game's components do: request, then launch.</summary>
    private sealed class Reviewer : Behaviour
    {
        public readonly List<string> Steps = new();

        public IEnumerator Run()
        {
            // Each yield suspends the coroutine until that operation is done, and a later frame
            // resumes it. A step reads as stage, error and, for the request, whether an info came,
            // such as "request:NoError:info".
            var manager = new ReviewManager();
            var request = manager.RequestReviewFlow();
            yield return request;
            Steps.Add($"request:{request.Error}:{(request.GetResult() is null ? "none" : "info")}");
            // A request can succeed and still bring no info, so both are checked before launching.
            // In either case the flow ends with a single recorded step.
            if (request.Error != ReviewErrorCode.NoError || request.GetResult() is null) yield break;
            var launch = manager.LaunchReviewFlow(request.GetResult());
            yield return launch;
            Steps.Add($"launch:{launch.Error}");
        }
    }

    private static Reviewer StartReview()
    {
        var r = new GameObject("reviewer").AddComponent<Reviewer>();
        r.StartCoroutine(r.Run());
        return r;
    }

    [Fact]
    public void The_review_dialog_pauses_the_game_and_keeps_the_stars_given()
    {
        using var scope = new PlatformScope();
        var events = new EventLog();
        new GameObject("recorder").AddComponent<PauseRecorder>().Events = events;
        var reviewer = StartReview();
        Assert.True(scope.RunUntil(() => SystemScreens.Top is ReviewScreen, 2f));
        Assert.Equal(["request:NoError:info"], reviewer.Steps);

        var screen = SystemScreens.Top!;
        // Submit is refused while no stars are chosen, and the dialog stays open for the rating
        // that follows.
        Assert.False(screen.Press(ReviewManager.SubmitLabel), "no stars chosen yet");
        Assert.True(screen.Rate(4));
        Assert.True(screen.Press(ReviewManager.SubmitLabel));
        // The launch is finished, but the coroutine and the pause recorder need frames to notice
        // it.
        scope.Step(3);
        Assert.Equal(["request:NoError:info", "launch:NoError"], reviewer.Steps);
        // Unlike the consent form, this dialog pauses the application while it is open.
        Assert.Equal(["pause", "resume"], events.Names);

        var stored = JsonDocument.Parse(File.ReadAllText(scope.File(ReviewService.FileName))).RootElement;
        Assert.Equal(4, stored.GetProperty("lastStars").GetInt32());
        Assert.True(stored.GetProperty("lastSubmitted").GetBoolean());
        Assert.Equal(1, stored.GetProperty("submitted").GetInt32());
    }

    [Fact]
    public void Not_now_closes_the_dialog_without_a_rating_and_an_info_works_only_once()
    {
        using var scope = new PlatformScope(new PlatformOptions { ReviewSettings = "answer=notnow" });
        var manager = new ReviewManager();
        var request = manager.RequestReviewFlow();
        Assert.True(scope.RunUntil(() => request.IsDone, 10f));
        var info = request.GetResult()!;
        var first = manager.LaunchReviewFlow(info);
        Assert.True(scope.RunUntil(() => first.IsDone, 0.5f), "the dialog answers itself");
        Assert.Equal(ReviewErrorCode.NoError, first.Error);
        // Not now still counts as a launch, though nothing is marked as submitted.
        Assert.Equal(1, ReviewService.Stored().Launches);
        Assert.False(ReviewService.Stored().LastSubmitted);

        // The info was used up by the first launch. A second use is answered with InvalidRequest
        // through the operation, without an exception and without a dialog.
        var second = manager.LaunchReviewFlow(info);
        Assert.True(scope.RunUntil(() => second.IsDone, 10f));
        Assert.Equal(ReviewErrorCode.InvalidRequest, second.Error);
        Assert.Null(SystemScreens.Top);
    }

    [Theory]
    [InlineData("fail=request", "request:InternalError:none")]
    [InlineData("fail=empty", "request:NoError:none")]
    [InlineData("offline", "request:NetworkError:none")]
    public void A_failed_or_empty_request_answers_without_a_dialog(string how, string expected)
    {
        using var scope = new PlatformScope(how == "offline" ? new PlatformOptions { Offline = true } : new PlatformOptions { ReviewSettings = how });
        var reviewer = StartReview();
        // Steps a fixed number of frames instead of waiting for a condition, so that an unwanted
        // launch or dialog would have time to appear.
        scope.Step(30);
        Assert.Equal([expected], reviewer.Steps);
        Assert.Null(SystemScreens.Top);
    }

    [Fact]
    public void Fail_throw_makes_the_request_fail_at_once_and_fail_launch_answers_an_error()
    {
        using var scope = new PlatformScope(new PlatformOptions { ReviewSettings = "fail=throw" });
        // With fail=throw the exception comes out of the call itself, so there is no operation to
        // wait for.
        Assert.Throws<InvalidOperationException>(() => new ReviewManager().RequestReviewFlow());

        // Replaces the settings inside the running scope. The request now succeeds and the failure
        // moves to the launch.
        ReviewService.Configure("fail=launch");
        var manager = new ReviewManager();
        var request = manager.RequestReviewFlow();
        Assert.True(scope.RunUntil(() => request.IsDone, 10f));
        var launch = manager.LaunchReviewFlow(request.GetResult());
        Assert.True(scope.RunUntil(() => launch.IsDone, 10f));
        Assert.Equal(ReviewErrorCode.InternalError, launch.Error);
        Assert.Null(SystemScreens.Top);
    }

    [Fact]
    public void Completed_handlers_run_on_the_main_thread_and_at_once_when_already_done()
    {
        using var scope = new PlatformScope();
        var request = new ReviewManager().RequestReviewFlow();
        var threads = new List<int>();
        request.Completed += _ => threads.Add(Environment.CurrentManagedThreadId);
        Assert.True(scope.RunUntil(() => request.IsDone, 10f));
        // The request is already done, so this handler has to run during the subscription. No step
        // follows that could run it later, and the check expects two entries.
        request.Completed += _ => threads.Add(Environment.CurrentManagedThreadId);
        Assert.Equal([scope.MainThreadId, scope.MainThreadId], threads);
    }
}
