/* Looping: the video starts over at its end, the clock runs on across laps, no blend at the seam. */
#include <math.h>

#include "clips.h"
#include "harness.h"

/* The steps clip lasts 3 s: 30 frames at 10 fps. */
#define STEPS_DURATION 3.0

/* Three laps in steps of 0.25 s: the looped clock rises, the position starts over, the frame follows it. */
static void test_loops_across_laps(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 0.0, 0, 0);
    SetLooping(f.player, 1);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    SetRate(f.player, 1.0);
    double looped = 0.0;
    for (int step = 1; step <= 36; step++) {
        VideoPluginTestAdvanceClock(f.player, 0.25);
        looped += 0.25;
        double position = looped - floor(looped / STEPS_DURATION) * STEPS_DURATION;
        CHECK_NEAR(GetLoopedItemTime(f.player), looped, 1e-6, "looped clock");
        CHECK_NEAR(GetCurrentItemTime(f.player), position, 1e-6, "position in the lap");
        int frame = (int)floor(position * 10.0 + 1e-6);
        CHECK(fixture_wait_frame(&f, frame), "step %d (%.2f s): frame %d not shown", step, looped, frame);
    }
    CHECK(recorder_exceptions(&f.recorder) == 0, "a lap's end reported as a failure: %s", f.recorder.exception_message);
    fixture_close(&f);
}

/* Condition: the interpolation getters show the last frame of the first lap. */
static int showing_last_frame(Fixture *fixture, void *context)
{
    (void)context;
    return texture_step_index(GetInterpolatedTexture0Name(fixture->player), 64, 48) == 29;
}

/* On the last frame of a lap the next frame is the first of the next lap: it is not blended in. */
static void test_no_blend_across_the_seam(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 2.5, 0, 1);
    SetLooping(f.player, 1);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    SetRate(f.player, 1.0);
    VideoPluginTestAdvanceClock(f.player, 0.45);
    CHECK(fixture_wait(&f, showing_last_frame, NULL, WAIT_TIMEOUT), "last frame of the lap not shown");
    CHECK(GetInterpolatedTexture1Name(f.player) == GetInterpolatedTexture0Name(f.player),
          "the first frame of the next lap is the next frame");
    CHECK_NEAR(GetInterpolationFraction(f.player), 0.0, 0.0, "fraction at the seam");
    VideoPluginTestAdvanceClock(f.player, 0.1);
    CHECK(fixture_wait_frame(&f, 0), "the next lap's first frame not shown");
    CHECK_NEAR(GetLoopedItemTime(f.player), 3.05, 1e-6, "looped clock past the seam");
    fixture_close(&f);
}

/* Looping turned on after the end was reached: decoding goes on into the next lap. */
static void test_looping_after_the_end(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 2.5, 0, 0);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    SetRate(f.player, 1.0);
    VideoPluginTestAdvanceClock(f.player, 1.0);
    CHECK(fixture_wait_frame(&f, 29), "last frame not shown");
    for (int i = 0; i < 5; i++)
        fixture_pump(&f);
    CHECK_NEAR(GetLoopedItemTime(f.player), 2.9, 1e-6, "clock held on the last frame");
    SetLooping(f.player, 1);
    VideoPluginTestAdvanceClock(f.player, 0.3);
    CHECK_NEAR(GetLoopedItemTime(f.player), 3.2, 1e-6, "clock running on");
    CHECK(fixture_wait_frame(&f, 2), "the next lap's frame 2 not shown");
    fixture_close(&f);
}

const TestCase looping_tests[] = {
    {"loops_across_laps", test_loops_across_laps},
    {"no_blend_across_the_seam", test_no_blend_across_the_seam},
    {"looping_after_the_end", test_looping_after_the_end},
    {NULL, NULL},
};
