/*
 * Checks when callbacks posted through the runtime's PlatformCallbacks are run. A Poster posts
 * from its first frame step, the host is stepped on, and the tests compare frame numbers, real
 * delays and game time to see when each callback came. Pausing, a throwing callback and
 * full-screen content are the conditions that could disturb delivery.
 */
namespace Driftfire.Tests.Runtime;

public class PlatformCallbackTests
{
    /// <summary>Posts from its frame step, as game code calling a platform service does.</summary>
    private sealed class Poster : Behaviour
    {
        public readonly List<string> Heard = new();
        public long PostedInFrame = -1;
        public Action<Poster> OnFirstFrame;
        public int Frames;
        protected internal override void OnFrame()
        {
            Frames++;
            // Posts only once, however many frames follow, so each callback has a single known
            // starting frame.
            if (Frames != 1) return;
            PostedInFrame = Time.FrameCount;
            OnFirstFrame?.Invoke(this);
        }
    }

    private sealed class Cover : IFullScreenContent
    {
        public int Steps;
        public void Step(float realElapsed, InputState input) => Steps++;
    }

    private static (HeadlessHost host, Poster poster) Scene(Action<Poster> onFirstFrame)
    {
        var host = new HeadlessHost();
        Poster poster = null;
        host.Load("T", s => poster = s.CreateObject("Poster").AddComponent(new Poster { OnFirstFrame = onFirstFrame }));
        return (host, poster);
    }

    [Fact]
    public void ACallbackRunsInALaterFrameNeverInsideTheCallThatPostedIt()
    {
        long ranIn = -1, chainedIn = -1;
        // Assigned only after Scene returns. The lambdas capture the variable, not its value, and
        // run during Step, by which time it is set.
        GameRuntime runtime = null;
        var (host, poster) = Scene(p =>
        {
            p.Runtime.PlatformCallbacks.Post(() =>
            {
                ranIn = runtime.Clock.FrameCount;
                // Posted from a callback: waits for the frame after.
                runtime.PlatformCallbacks.Post(() => chainedIn = runtime.Clock.FrameCount);
            });
            Assert.Equal(-1, ranIn);
        });
        runtime = host.Runtime;
        host.Step(4);
        // Posted in frame N, the callback runs in N + 1, and the one it posts itself in N + 2.
        Assert.Equal(poster.PostedInFrame + 1, ranIn);
        Assert.Equal(ranIn + 1, chainedIn);
    }

    [Fact]
    public void ARealTimeWaitRunsOnWhileTheGameIsPausedAndAFailingCallbackStopsNoOther()
    {
        var order = new List<int>();
        var (host, _) = Scene(p =>
        {
            p.Time.TimeScale = 0f;
            p.Runtime.PlatformCallbacks.Post(() => order.Add(2), realDelay: 0.5f);
            p.Runtime.PlatformCallbacks.Post(() => throw new InvalidOperationException("service broke"));
            p.Runtime.PlatformCallbacks.Post(() => order.Add(1));
        });
        // Frames last a sixtieth of a second, so 20 of them are about 0.33 s, short of the 0.5 s
        // delay; 15 more make about 0.58 s. Game time stands still throughout, so the wait must be
        // counted in real time.
        host.Step(20);
        float pausedAt = host.Runtime.Clock.GameTime;
        // The entry 1 was posted after the throwing callback and still ran.
        Assert.Equal(new[] { 1 }, order);
        host.Step(15);
        Assert.Equal(new[] { 1, 2 }, order);
        Assert.Equal(pausedAt, host.Runtime.Clock.GameTime);
        Assert.True(host.Log.Contains(LogLevel.Error, "platform callback: InvalidOperationException: service broke"));
    }

    [Fact]
    public void FullScreenContentHoldsTheGamesFramesAndItsCallbacksUntilItGoes()
    {
        bool ran = false;
        // The 0.05 s wait takes about three frames. Only one frame passes after the cover goes, so
        // the wait must have run on beneath it, with just the delivery held back.
        var (host, poster) = Scene(p => p.Runtime.PlatformCallbacks.Post(() => ran = true, realDelay: 0.05f));
        host.Step();
        var cover = new Cover();
        host.Runtime.FullScreenContent = cover;
        float gameTime = host.Runtime.Clock.GameTime;
        host.Step(10);

        Assert.Equal(10, cover.Steps);
        Assert.Equal(1, poster.Frames);
        Assert.False(ran);
        Assert.Equal(gameTime, host.Runtime.Clock.GameTime);

        host.Runtime.FullScreenContent = null;
        host.Step();
        Assert.True(ran);
        Assert.Equal(2, poster.Frames);
    }
}
