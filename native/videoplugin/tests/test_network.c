/* Network inputs over a loopback HTTP server: files, HLS, a server that is away and comes back. */
#include <math.h>
#include <stdio.h>
#include <string.h>

#include "clips.h"
#include "harness.h"
#include "http_server.h"

/* Room for the server prefix in front of a clip's file name. */
#define URL_MAX (CLIP_PATH_MAX + 64)

/* URL of a clip file on the loopback server. */
static void clip_url(char *url, size_t size, int port, const char *path)
{
    const char *name = strrchr(path, '/');
    snprintf(url, size, "http://127.0.0.1:%d/%s", port, name ? name + 1 : path);
}

/* An mp4 and an HLS playlist over http play like local files. */
static void test_http_inputs_play(void)
{
    int port = http_free_port();
    CHECK(port > 0 && http_server_start(clips.folder, port) == 0, "no loopback server");
    const char *paths[] = {clips.steps, clips.variants};
    for (unsigned i = 0; i < 2; i++) {
        char url[URL_MAX];
        clip_url(url, sizeof url, port, paths[i]);
        Fixture f;
        fixture_open(&f, url, 1.0, 0, 0);
        CHECK(fixture_wait_loaded(&f), "%s: no Loaded: %s", url, f.recorder.exception_message);
        SetRate(f.player, 1.0);
        VideoPluginTestAdvanceClock(f.player, 0.5);
        CHECK(fixture_wait_frame(&f, 15), "%s: frame 15 not shown", url);
        fixture_close(&f);
    }
    http_server_stop();
}

/* Condition: an exception arrived. */
static int has_exception(Fixture *fixture, void *context)
{
    (void)context;
    return recorder_exceptions(&fixture->recorder) > 0;
}

/* A server that is away gives an IOException; once it is back, Retry loads the video. */
static void test_retry_when_server_returns(void)
{
    int port = http_free_port();
    char url[URL_MAX];
    clip_url(url, sizeof url, port, clips.steps);
    Fixture f;
    fixture_open(&f, url, 0.0, 0, 0);
    CHECK(fixture_wait(&f, has_exception, NULL, WAIT_TIMEOUT), "no exception without a server");
    CHECK(strcmp(f.recorder.exception_type, "IOException") == 0, "type %s", f.recorder.exception_type);
    CHECK(strstr(f.recorder.exception_message, url) != NULL, "message '%s' lacks the URL",
          f.recorder.exception_message);
    CHECK(http_server_start(clips.folder, port) == 0, "no loopback server");
    Retry(f.player);
    CHECK(fixture_wait_loaded(&f), "no Loaded after Retry");
    fixture_close(&f);
    http_server_stop();
}

/* HLS losing its server mid-stream reports an IOException; Retry plays on at the clock once it is back. */
static void test_hls_network_loss_and_retry(void)
{
    int port = http_free_port();
    char url[URL_MAX];
    clip_url(url, sizeof url, port, clips.variants);
    CHECK(http_server_start(clips.folder, port) == 0, "no loopback server");
    Fixture f;
    fixture_open(&f, url, 0.0, 0, 0);
    CHECK(fixture_wait_loaded(&f), "no Loaded: %s", f.recorder.exception_message);
    http_server_stop();
    SetRate(f.player, 1.0);
    VideoPluginTestAdvanceClock(f.player, 7.0);
    CHECK(fixture_wait(&f, has_exception, NULL, WAIT_TIMEOUT), "no exception after losing the server");
    CHECK(strcmp(f.recorder.exception_type, "IOException") == 0, "type %s: %s", f.recorder.exception_type,
          f.recorder.exception_message);
    CHECK(IsBuffering(f.player), "not buffering without frames");
    CHECK(http_server_start(clips.folder, port) == 0, "server does not come back");
    Retry(f.player);
    CHECK(fixture_wait_frame(&f, 70 % 30), "frame 70 not shown after Retry");
    CHECK_NEAR(GetCurrentItemTime(f.player), 7.0, 1e-9, "clock");
    fixture_close(&f);
    http_server_stop();
}

const TestCase network_tests[] = {
    {"http_inputs_play", test_http_inputs_play},
    {"retry_when_server_returns", test_retry_when_server_returns},
    {"hls_network_loss_and_retry", test_hls_network_loss_and_retry},
    {NULL, NULL},
};
