/* Opening and loading: event order, stream facts, late callbacks, several players. */
#include <math.h>
#include <string.h>
#include <time.h>

#include "clips.h"
#include "harness.h"

/* PlaylistPrepared comes first; Loaded only after Init, then the player is ready. */
static void test_events_in_order(void)
{
    Fixture f;
    fixture_open(&f, clips.steps, 0.0, 0, 0);
    CHECK(f.player != 0, "no player");
    CHECK(!IsReady(f.player), "ready before loading");
    VideoRenderEventFunc render = GetRenderEventFunc();
    for (int i = 0; i < 2000 && !recorder_saw(&f.recorder, VideoEventPlaylistPrepared); i++) {
        render(f.base + VideoCommandRender); /* before Init: ignored */
        const struct timespec pause = {0, 2000000};
        nanosleep(&pause, NULL);
    }
    CHECK(recorder_saw(&f.recorder, VideoEventPlaylistPrepared), "no PlaylistPrepared");
    render(f.base + VideoCommandRender);
    CHECK(!recorder_saw(&f.recorder, VideoEventLoaded), "Loaded before Init");
    CHECK(!IsFirstFrameAvailable(f.player), "first frame before Init");
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    CHECK(f.recorder.event_count == 2 && f.recorder.events[0] == VideoEventPlaylistPrepared &&
              f.recorder.events[1] == VideoEventLoaded,
          "events %d: %d %d", f.recorder.event_count, f.recorder.events[0], f.recorder.events[1]);
    CHECK(IsReady(f.player) && IsFirstFrameAvailable(f.player), "not ready after Loaded");
    CHECK(GetTextureName(f.player) > 0, "no texture after Loaded");
    CHECK(recorder_exceptions(&f.recorder) == 0, "exception: %s", f.recorder.exception_message);
    fixture_close(&f);
}

/* Frame rate, size and duration of the testsrc2 clip. */
static void test_stream_facts(void)
{
    Fixture f;
    fixture_open(&f, clips.pattern, 0.0, 0, 0);
    CHECK(fixture_wait_loaded(&f), "no Loaded");
    CHECK(GetFrameRate(f.player) == 30, "frame rate %d", GetFrameRate(f.player));
    CHECK(GetFrameWidth(f.player) == 320 && GetFrameHeight(f.player) == 240, "size %dx%d",
          GetFrameWidth(f.player), GetFrameHeight(f.player));
    CHECK_NEAR(GetTotalDurationUs(f.player), 2000000, 34000, "duration us");
    CHECK(GetTextureWidth(f.player) == 320 && GetTextureHeight(f.player) == 240, "texture %dx%d",
          GetTextureWidth(f.player), GetTextureHeight(f.player));
    fixture_close(&f);
}

/* Condition: the stream facts are known. */
static int facts_known(Fixture *fixture, void *context)
{
    (void)context;
    return GetFrameWidth(fixture->player) > 0;
}

/* PlaylistPrepared raised before the callback was set is delivered inside the Set call. */
static void test_event_before_callback_is_kept(void)
{
    Fixture f;
    memset(&f, 0, sizeof f);
    pthread_mutex_init(&f.recorder.lock, NULL);
    f.player = CreateVideoPlayer(clips.steps, 0.0, 0);
    f.base = GetVideoPlayerEventBase(f.player);
    CHECK(fixture_wait(&f, facts_known, NULL, WAIT_TIMEOUT), "never probed");
    fixture_register_callbacks(&f);
    CHECK(recorder_saw(&f.recorder, VideoEventPlaylistPrepared), "pending PlaylistPrepared not delivered");
    CHECK(fixture_wait_loaded(&f), "not loaded after late registration");
    fixture_close(&f);
}

/* Two players side by side have their own event bases, textures and clocks. */
static void test_players_coexist(void)
{
    Fixture a, b;
    fixture_open(&a, clips.steps, 1.0, 0, 0);
    fixture_open(&b, clips.steps, 2.0, 0, 0);
    CHECK(a.base != b.base, "same event base %d", a.base);
    CHECK(fixture_wait_loaded(&a) && fixture_wait_loaded(&b), "not both loaded");
    CHECK(fixture_wait_frame(&a, 10), "player a not at frame 10");
    CHECK(fixture_wait_frame(&b, 20), "player b not at frame 20");
    CHECK(GetTextureName(a.player) != GetTextureName(b.player), "shared texture");
    fixture_close(&a);
    CHECK(fixture_wait_frame(&b, 20), "player b disturbed by destroying a");
    fixture_close(&b);
}

const TestCase loading_tests[] = {
    {"events_in_order", test_events_in_order},
    {"stream_facts", test_stream_facts},
    {"event_before_callback_is_kept", test_event_before_callback_is_kept},
    {"players_coexist", test_players_coexist},
    {NULL, NULL},
};
