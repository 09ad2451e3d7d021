/* Playback clock: rate x elapsed time, start positions, end of stream, buffering. */
#include <math.h>

#include "clips.h"
#include "harness.h"

/* The steps clip's last frame starts here. */
#define STEPS_LAST_FRAME 2.9

typedef struct ClockCase {
    double start, rate, elapsed, expected;
} ClockCase;

/* Position after `elapsed` seconds at `rate` from `start`, and the frame shown there. */
static void test_position_follows_rate(void)
{
    static const ClockCase cases[] = {
        {0.0, 1.0, 1.0, 1.0},  {0.0, 0.5, 2.0, 1.0}, {1.0, 2.0, 0.5, 2.0},
        {0.5, 0.0, 5.0, 0.5},  {0.0, -1.0, 1.0, 0.0}, {0.0, 1.0, 10.0, STEPS_LAST_FRAME},
    };
    for (unsigned i = 0; i < sizeof cases / sizeof cases[0]; i++) {
        const ClockCase *c = &cases[i];
        Fixture f;
        fixture_open(&f, clips.steps, c->start, 0, 0);
        CHECK(fixture_wait_loaded(&f), "case %u: no Loaded", i);
        SetRate(f.player, c->rate);
        VideoPluginTestAdvanceClock(f.player, c->elapsed);
        CHECK_NEAR(GetCurrentItemTime(f.player), c->expected, 1e-9, "position");
        int frame = (int)floor(c->expected * 10.0 + 1e-6);
        CHECK(fixture_wait_frame(&f, frame), "case %u: frame %d not shown", i, frame);
        CHECK_NEAR(GetCurrentItemTime(f.player), c->expected, 1e-9, "position after decoding");
        fixture_close(&f);
    }
}

/* Each rate applies to the time that passed while it was set. */
static void test_rate_changes_apply_from_then_on(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 0.0, 0, 0);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    CHECK_NEAR(GetCurrentItemTime(f.player), 0.0, 1e-9, "rate 0 at creation moves nothing");
    VideoPluginTestAdvanceClock(f.player, 3.0);
    CHECK_NEAR(GetCurrentItemTime(f.player), 0.0, 1e-9, "position at rate 0");
    SetRate(f.player, 1.0);
    VideoPluginTestAdvanceClock(f.player, 0.5);
    SetRate(f.player, 2.0);
    VideoPluginTestAdvanceClock(f.player, 0.25);
    SetRate(f.player, 0.0);
    VideoPluginTestAdvanceClock(f.player, 4.0);
    CHECK_NEAR(GetCurrentItemTime(f.player), 1.0, 1e-9, "position after 1x0.5 + 2x0.25");
    fixture_close(&f);
}

/* The clock waits for the first frame: time before Loaded does not count. */
static void test_clock_waits_for_first_frame(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 0.5, 0, 0);
    SetRate(f.player, 1.0);
    VideoPluginTestAdvanceClock(f.player, 1.0);
    CHECK_NEAR(GetCurrentItemTime(f.player), 0.5, 1e-9, "position before loading");
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    CHECK_NEAR(GetCurrentItemTime(f.player), 0.5, 1e-9, "position at first frame");
    fixture_close(&f);
}

typedef struct StartCase {
    double start;
    int is_fraction;
    double expected_clock;
    int expected_frame;
} StartCase;

/* Start time in seconds and start fraction of the duration. */
static void test_start_position(void)
{
    static const StartCase cases[] = {
        {2.0, 0, 2.0, 20},  {1.05, 0, 1.05, 10}, {-3.0, 0, 0.0, 0},
        {0.5, 1, 1.5, 15},  {1.0, 1, STEPS_LAST_FRAME, 29}, {1.7, 1, STEPS_LAST_FRAME, 29},
    };
    for (unsigned i = 0; i < sizeof cases / sizeof cases[0]; i++) {
        const StartCase *c = &cases[i];
        Fixture f;
        fixture_open(&f, clips.steps, c->start, c->is_fraction, 0);
        CHECK(fixture_wait_loaded(&f), "case %u: no Loaded", i);
        CHECK_NEAR(GetCurrentItemTime(f.player), c->expected_clock, 1e-6, "start clock");
        int shown = texture_step_index(GetTextureName(f.player), GetTextureWidth(f.player),
                                       GetTextureHeight(f.player));
        CHECK(shown == c->expected_frame, "case %u: first frame %d, expected %d", i, shown, c->expected_frame);
        fixture_close(&f);
    }
}

/* The clock stops on the last frame and stays there. */
static void test_end_of_stream_stops(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 2.5, 0, 0);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    SetRate(f.player, 1.0);
    VideoPluginTestAdvanceClock(f.player, 1.0);
    CHECK(fixture_wait_frame(&f, 29), "last frame not shown");
    for (int i = 0; i < 20; i++) {
        VideoPluginTestAdvanceClock(f.player, 0.5);
        fixture_pump(&f);
    }
    CHECK_NEAR(GetCurrentItemTime(f.player), STEPS_LAST_FRAME, 1e-6, "clock at the end");
    CHECK(!IsBuffering(f.player), "buffering at the end");
    CHECK(texture_step_index(GetTextureName(f.player), 64, 48) == 29, "looped or moved off the last frame");
    CHECK(recorder_exceptions(&f.recorder) == 0, "the real end reported as a failure: %s",
          f.recorder.exception_message);
    fixture_close(&f);
}

/* Condition: no longer buffering. */
static int not_buffering(Fixture *fixture, void *context)
{
    (void)context;
    return !IsBuffering(fixture->player);
}

/* A clock far ahead of the decoded frames reports buffering until decoding catches up. */
static void test_buffering_while_starved(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 0.0, 0, 0);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    CHECK(!IsBuffering(f.player), "buffering at rate 0");
    SetRate(f.player, 1.0);
    VideoPluginTestAdvanceClock(f.player, 2.0);
    CHECK(IsBuffering(f.player), "not buffering 2 s ahead of the queue");
    CHECK(fixture_wait(&f, not_buffering, NULL, WAIT_TIMEOUT), "still buffering");
    CHECK(fixture_wait_frame(&f, 20), "frame for 2.0 s not shown");
    CHECK_NEAR(GetCurrentItemTime(f.player), 2.0, 1e-9, "clock while catching up");
    fixture_close(&f);
}

const TestCase clock_tests[] = {
    {"position_follows_rate", test_position_follows_rate},
    {"rate_changes_apply_from_then_on", test_rate_changes_apply_from_then_on},
    {"clock_waits_for_first_frame", test_clock_waits_for_first_frame},
    {"start_position", test_start_position},
    {"end_of_stream_stops", test_end_of_stream_stops},
    {"buffering_while_starved", test_buffering_while_starved},
    {NULL, NULL},
};
