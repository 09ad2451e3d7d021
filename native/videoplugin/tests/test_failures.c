/* Failures: clear exceptions without a crash, Retry, stale and zero handles. */
#include <math.h>
#include <stdio.h>
#include <string.h>

#include "clips.h"
#include "harness.h"

/* Condition: an exception arrived. */
static int has_exception(Fixture *fixture, void *context)
{
    (void)context;
    return recorder_exceptions(&fixture->recorder) > 0;
}

typedef struct FailureCase {
    const char *url;
    const char *type;
    const char *message_part;
} FailureCase;

/* Each kind of bad input gives one exception with its type and a message that names the input. */
static void test_bad_inputs_raise_exceptions(void)
{
    static char missing[CLIP_PATH_MAX];
    snprintf(missing, sizeof missing, "%s/no-such-route.mp4", clips.folder);
    const FailureCase cases[] = {
        {missing, "IOException", "No such file or directory"},
        {NULL, "ArgumentException", "No video URL given"},
        {"", "ArgumentException", "No video URL given"},
        {clips.text, "IOException", "Invalid data"},
        {clips.audio, "NotSupportedException", "No video stream"},
        {"data:text/plain;base64,AAAA", "IOException", "Cannot open 'data:"},
        {"ftp://127.0.0.1/route.mp4", "IOException", "Cannot open 'ftp:"},
    };
    for (unsigned i = 0; i < sizeof cases / sizeof cases[0]; i++) {
        const FailureCase *c = &cases[i];
        Fixture f;
        fixture_open(&f, c->url, 0.0, 0, 0);
        CHECK(f.player != 0, "case %u: no player", i);
        CHECK(fixture_wait(&f, has_exception, NULL, WAIT_TIMEOUT), "case %u: no exception", i);
        CHECK(strcmp(f.recorder.exception_type, c->type) == 0, "case %u: type %s, expected %s", i,
              f.recorder.exception_type, c->type);
        CHECK(strstr(f.recorder.exception_message, c->message_part) != NULL, "case %u: message '%s' lacks '%s'", i,
              f.recorder.exception_message, c->message_part);
        if (c->url && c->url[0])
            CHECK(strstr(f.recorder.exception_message, c->url) != NULL, "case %u: message '%s' lacks the input", i,
                  f.recorder.exception_message);
        CHECK(!recorder_saw(&f.recorder, VideoEventPlaylistPrepared), "case %u: prepared", i);
        CHECK(!IsReady(f.player) && GetTextureName(f.player) == 0 && GetFrameWidth(f.player) == 0,
              "case %u: looks loaded", i);
        fixture_close(&f);
    }
}

/* After a failed open, Retry opens the input once it is there, and the player loads. */
static void test_retry_after_failure(void)
{
    char path[CLIP_PATH_MAX];
    snprintf(path, sizeof path, "%s/arrives-later.mp4", clips.folder);
    Fixture f;
    fixture_open(&f, path, 1.0, 0, 0);
    CHECK(fixture_wait(&f, has_exception, NULL, WAIT_TIMEOUT), "no exception for the missing file");
    const char *copy[] = {"cp", clips.steps, path, NULL};
    CHECK(run_program(copy) == 0, "cannot copy the clip");
    Retry(f.player);
    CHECK(fixture_wait_loaded(&f), "no Loaded after Retry");
    CHECK(fixture_wait_frame(&f, 10), "start position lost");
    CHECK(recorder_exceptions(&f.recorder) == 1, "%d exceptions", recorder_exceptions(&f.recorder));
    fixture_close(&f);
}

/* Retry while playing reopens at the clock and plays on from there. */
static void test_retry_while_playing(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 1.0, 0, 0);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    SetRate(f.player, 1.0);
    VideoPluginTestAdvanceClock(f.player, 0.5);
    CHECK(fixture_wait_frame(&f, 15), "frame 15 not shown");
    Retry(f.player);
    CHECK_NEAR(GetCurrentItemTime(f.player), 1.5, 1e-9, "clock after Retry");
    CHECK(IsFirstFrameAvailable(f.player) && GetTextureName(f.player) > 0, "picture lost while reopening");
    VideoPluginTestAdvanceClock(f.player, 0.5);
    CHECK(fixture_wait_frame(&f, 20), "frame 20 not shown after Retry");
    CHECK(f.recorder.event_count == 2, "%d events, events raised again", f.recorder.event_count);
    CHECK(recorder_exceptions(&f.recorder) == 0, "exception: %s", f.recorder.exception_message);
    fixture_close(&f);
}

/* Calls every entry point that takes a handle; all must answer zero. */
static int all_zero(VideoPlayerHandle h)
{
    SetRate(h, 1.0);
    Retry(h);
    SelectVariantAtIndex(h, 1);
    SetOnVideoEventCallback(h, NULL, NULL);
    SetOnExceptionCallback(h, NULL, NULL);
    VideoPluginTestUseManualClock(h);
    VideoPluginTestAdvanceClock(h, 1.0);
    return GetVideoPlayerEventBase(h) == 0 && !IsReady(h) && !IsFirstFrameAvailable(h) && !IsBuffering(h) &&
           GetFrameRate(h) == 0 && GetFrameWidth(h) == 0 && GetFrameHeight(h) == 0 && GetTotalDurationUs(h) == 0 &&
           GetCurrentItemTime(h) == 0.0 && GetTextureName(h) == 0 && GetTextureWidth(h) == 0 &&
           GetTextureHeight(h) == 0 && GetInterpolatedTexture0Name(h) == 0 && GetInterpolatedTexture0Width(h) == 0 &&
           GetInterpolatedTexture0Height(h) == 0 && GetInterpolatedTexture1Name(h) == 0 &&
           GetInterpolatedTexture1Width(h) == 0 && GetInterpolatedTexture1Height(h) == 0 &&
           GetInterpolationFraction(h) == 0.0;
}

/* A destroyed player's handle and event ids, and handle 0, do nothing; handles are not reused. */
static void test_stale_and_zero_handles(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 0.0, 0, 1);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    VideoPlayerHandle stale = f.player;
    int32_t stale_base = f.base;
    fixture_close(&f);
    CHECK(all_zero(stale), "a destroyed player still answers");
    CHECK(all_zero(0), "handle 0 answers");
    VideoRenderEventFunc render = GetRenderEventFunc();
    for (int command = 0; command <= 8; command++)
        render(stale_base + command);
    render(0);
    render(-1);
    render(INT32_MAX);
    Fixture g;
    fixture_open(&g, clips.steps, 0.0, 0, 0);
    CHECK(g.player != stale && g.base != stale_base, "handle or event base reused");
    CHECK(fixture_wait_loaded(&g), "new player not loaded");
    fixture_close(&g);
}

/* Destroying a player that is still opening, or whose queue is full, is harmless. */
static void test_destroy_at_any_time(void)
{
    for (int i = 0; i < 5; i++) {
        Fixture f;
        fixture_open(&f, clips.pattern, 0.0, 0, i % 2);
        if (i >= 2)
            fixture_wait_loaded(&f);
        fixture_close(&f);
        CHECK(!IsReady(f.player), "round %d: alive after Destroy", i);
    }
}

const TestCase failure_tests[] = {
    {"bad_inputs_raise_exceptions", test_bad_inputs_raise_exceptions},
    {"retry_after_failure", test_retry_after_failure},
    {"retry_while_playing", test_retry_while_playing},
    {"stale_and_zero_handles", test_stale_and_zero_handles},
    {"destroy_at_any_time", test_destroy_at_any_time},
    {NULL, NULL},
};
