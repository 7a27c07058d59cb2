/*
 * Guards the rule that a settled frame allocates no managed memory: 1000 behaviours, each with
 * three update hooks and an endless routine, run for 120 frames between two readings of the
 * thread's allocation counter.
 */
using System.Collections;
using Tavo.Engine.Tests.Support;

namespace Tavo.Engine.Tests.Core;

public sealed class FrameAllocationTests : EngineTestBase
{
    private sealed class Busy : Behaviour
    {
        public float Sum;

        protected override void Start() => StartRoutine(Spin());

        protected override void Update() => Sum += Timing.Time.DeltaTime;

        protected override void FixedUpdate() => Sum -= 0.001f;

        protected override void LateUpdate() => Sum *= 0.999f;

        private IEnumerator Spin()
        {
            while (true)
            {
                Sum += 1f;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_steady_frame_of_a_thousand_behaviours_with_routines_allocates_nothing()
    {
        for (var i = 0; i < 1000; i++)
        {
            Create("b" + i).AddComponent<Busy>();
        }

        // Warm-up frames let Start create the routines and one-time work finish before measuring.
        // The counter covers the calling thread only.
        Tick(30);
        Assert.Equal(1000, Runtime.RoutineCount);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
