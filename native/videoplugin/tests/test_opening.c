/* What an open reaches and refuses: a network route only the network, a local route only regular local files, a still picture no route. */
#define _DEFAULT_SOURCE
#include <arpa/inet.h>
#include <errno.h>
#include <netinet/in.h>
#include <poll.h>
#include <stdio.h>
#include <string.h>
#include <sys/inotify.h>
#include <sys/socket.h>
#include <sys/stat.h>
#include <unistd.h>

#include "clips.h"
#include "harness.h"
#include "http_server.h"
#include "media_input.h"

typedef struct KindCase {
    const char *url;
    MediaInputKind kind;
} KindCase;

/* The scheme alone decides the kind; anything but a path, file:, http: and https: is refused. */
static void test_input_kinds_follow_the_scheme(void)
{
    const KindCase cases[] = {
        {"/routes/alps.mp4", MEDIA_INPUT_LOCAL},
        {"routes/alps.mp4", MEDIA_INPUT_LOCAL},
        {"file:///routes/alps.mp4", MEDIA_INPUT_LOCAL},
        {"FILE:/routes/alps.mp4", MEDIA_INPUT_LOCAL},
        {"./a:b.mp4", MEDIA_INPUT_LOCAL},
        {"http://127.0.0.1/alps.m3u8", MEDIA_INPUT_NETWORK},
        {"HTTPS://example.org/alps.m3u8", MEDIA_INPUT_NETWORK},
        {"hls+http://127.0.0.1/alps.m3u8", MEDIA_INPUT_REFUSED},
        {"crypto:file:///routes/alps.mp4", MEDIA_INPUT_REFUSED},
        {"concat:/a.mp4|/b.mp4", MEDIA_INPUT_REFUSED},
        {"pipe:0", MEDIA_INPUT_REFUSED},
        {"tcp://127.0.0.1:9/", MEDIA_INPUT_REFUSED},
        {"subfile,,start,0,end,0,,:/routes/alps.mp4", MEDIA_INPUT_LOCAL},
    };
    for (unsigned i = 0; i < sizeof cases / sizeof cases[0]; i++)
        CHECK(media_input_kind(cases[i].url) == cases[i].kind, "%s: kind %d, expected %d", cases[i].url,
              media_input_kind(cases[i].url), cases[i].kind);
}

/* Condition: an exception arrived. */
static int has_exception(Fixture *fixture, void *context)
{
    (void)context;
    return recorder_exceptions(&fixture->recorder) > 0;
}

/* Writes `text` to `path`; 0 on success. */
static int write_text(const char *path, const char *text)
{
    FILE *file = fopen(path, "w");
    if (!file)
        return -1;
    int failed = fputs(text, file) < 0;
    return fclose(file) != 0 || failed ? -1 : 0;
}

/* Copies a file; 0 on success. */
static int copy_file(const char *from, const char *to)
{
    const char *arguments[] = {"cp", from, to, NULL};
    return run_program(arguments);
}

/* Whether anything opened or read the watched file since the watch began. */
static int watched_file_touched(int watch_fd)
{
    char events[4096] __attribute__((aligned(__alignof__(struct inotify_event))));
    ssize_t length = read(watch_fd, events, sizeof events);
    if (length <= 0)
        return 0;
    for (char *at = events; at < events + length;) {
        const struct inotify_event *event = (const struct inotify_event *)at;
        if (event->mask & (IN_OPEN | IN_ACCESS))
            return 1;
        at += sizeof *event + event->len;
    }
    return 0;
}

/* An HTTP playlist on the loopback that lists a file:// segment between two of its own plays its
 * own segments and never opens the local file. */
static void test_network_playlist_never_opens_a_local_segment(void)
{
    char local[CLIP_PATH_MAX], playlist_path[CLIP_PATH_MAX], playlist[2 * CLIP_PATH_MAX], segment[CLIP_PATH_MAX];
    snprintf(local, sizeof local, "%s/planted.ts", clips.folder);
    snprintf(segment, sizeof segment, "%s/variant_0_001.ts", clips.folder);
    snprintf(playlist_path, sizeof playlist_path, "%s/planted.m3u8", clips.folder);
    snprintf(playlist, sizeof playlist,
             "#EXTM3U\n#EXT-X-VERSION:3\n#EXT-X-TARGETDURATION:1\n#EXT-X-MEDIA-SEQUENCE:0\n"
             "#EXT-X-PLAYLIST-TYPE:VOD\n#EXTINF:1.0,\nvariant_0_000.ts\n#EXTINF:1.0,\nfile://%s\n"
             "#EXTINF:1.0,\nvariant_0_002.ts\n#EXT-X-ENDLIST\n",
             local);
    CHECK(copy_file(segment, local) == 0 && write_text(playlist_path, playlist) == 0, "no planted playlist");
    int watch = inotify_init1(IN_NONBLOCK);
    CHECK(watch >= 0 && inotify_add_watch(watch, local, IN_OPEN | IN_ACCESS) >= 0, "cannot watch %s", local);

    int port = http_free_port();
    CHECK(port > 0 && http_server_start(clips.folder, port) == 0, "no loopback server");
    char url[CLIP_PATH_MAX];
    snprintf(url, sizeof url, "http://127.0.0.1:%d/planted.m3u8", port);
    Fixture f;
    fixture_open(&f, url, 0.0, 0, 0);
    CHECK(fixture_wait_loaded(&f), "no Loaded: %s", f.recorder.exception_message);
    SetRate(f.player, 1.0);
    VideoPluginTestAdvanceClock(f.player, 2.5);
    CHECK(fixture_wait_frame(&f, 25), "the segment after the refused one is not shown");
    fixture_close(&f);
    http_server_stop();

    CHECK(!watched_file_touched(watch), "the local segment %s was opened", local);
    close(watch);
    unlink(playlist_path);
    unlink(local);
}

/* A listening loopback socket of the test's own on a free port; its descriptor, -1 on failure. */
static int listen_loopback(int *port)
{
    int fd = socket(AF_INET, SOCK_STREAM | SOCK_NONBLOCK, 0);
    struct sockaddr_in address = {.sin_family = AF_INET, .sin_port = 0};
    address.sin_addr.s_addr = htonl(INADDR_LOOPBACK);
    socklen_t size = sizeof address;
    if (fd < 0 || bind(fd, (struct sockaddr *)&address, sizeof address) != 0 || listen(fd, 4) != 0 ||
        getsockname(fd, (struct sockaddr *)&address, &size) != 0) {
        if (fd >= 0)
            close(fd);
        return -1;
    }
    *port = ntohs(address.sin_port);
    return fd;
}

/* A local playlist whose only segment is on the loopback is refused without a connection made. */
static void test_local_playlist_never_reaches_the_network(void)
{
    int port = 0;
    int listener = listen_loopback(&port);
    CHECK(listener >= 0, "no loopback listener");
    char path[CLIP_PATH_MAX], playlist[256];
    snprintf(path, sizeof path, "%s/reaches-out.m3u8", clips.folder);
    snprintf(playlist, sizeof playlist,
             "#EXTM3U\n#EXT-X-VERSION:3\n#EXT-X-TARGETDURATION:1\n#EXT-X-PLAYLIST-TYPE:VOD\n"
             "#EXTINF:1.0,\nhttp://127.0.0.1:%d/variant_0_000.ts\n#EXT-X-ENDLIST\n",
             port);
    CHECK(write_text(path, playlist) == 0, "no playlist");

    Fixture f;
    fixture_open(&f, path, 0.0, 0, 0);
    CHECK(fixture_wait(&f, has_exception, NULL, WAIT_TIMEOUT), "no exception for a playlist of network segments");
    CHECK(!recorder_saw(&f.recorder, VideoEventLoaded), "loaded from the network");
    fixture_close(&f);

    struct pollfd pending = {.fd = listener, .events = POLLIN};
    CHECK(poll(&pending, 1, 0) == 0, "the local playlist connected to 127.0.0.1:%d", port);
    close(listener);
    unlink(path);
}

/* A FIFO or a device as a local route is refused at once: neither is opened or read. */
static void test_local_inputs_that_are_not_regular_files_are_refused(void)
{
    char fifo[CLIP_PATH_MAX];
    snprintf(fifo, sizeof fifo, "%s/route.fifo", clips.folder);
    CHECK(mkfifo(fifo, 0600) == 0, "no FIFO");
    char fifo_url[CLIP_PATH_MAX + 8];
    snprintf(fifo_url, sizeof fifo_url, "file://%s", fifo);
    const char *urls[] = {fifo, fifo_url, "/dev/zero", "/dev/urandom", clips.folder};
    for (unsigned i = 0; i < sizeof urls / sizeof urls[0]; i++) {
        Fixture f;
        fixture_open(&f, urls[i], 0.0, 0, 0);
        CHECK(fixture_wait(&f, has_exception, NULL, WAIT_TIMEOUT), "%s: no exception", urls[i]);
        CHECK(strstr(f.recorder.exception_message, "it is not a regular file") != NULL, "%s: message '%s'", urls[i],
              f.recorder.exception_message);
        CHECK(!recorder_saw(&f.recorder, VideoEventPlaylistPrepared), "%s: prepared", urls[i]);
        fixture_close(&f);
    }
    unlink(fifo);
}

/* A PNG under a video's name is refused as a still picture; a one-second clip of a single
 * repeated picture is a video with its duration. */
static void test_a_still_picture_is_no_route_and_a_short_clip_is(void)
{
    char still[CLIP_PATH_MAX], picture[CLIP_PATH_MAX];
    snprintf(picture, sizeof picture, "%s/still.png", clips.folder);
    snprintf(still, sizeof still, "%s/still-picture.mp4", clips.folder);
    const char *make[] = {"ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i",
                          "color=c=green:s=64x48:d=1", "-frames:v", "1", picture, NULL};
    CHECK(run_program(make) == 0 && rename(picture, still) == 0, "no still picture");

    Fixture f;
    fixture_open(&f, still, 0.0, 0, 0);
    CHECK(fixture_wait(&f, has_exception, NULL, WAIT_TIMEOUT), "a still picture opened as a route");
    CHECK(strcmp(f.recorder.exception_type, "NotSupportedException") == 0, "type %s", f.recorder.exception_type);
    CHECK(strstr(f.recorder.exception_message, "is a still picture") != NULL, "message '%s'", f.recorder.exception_message);
    CHECK(!recorder_saw(&f.recorder, VideoEventPlaylistPrepared), "prepared");
    fixture_close(&f);
    unlink(still);

    Fixture clip;
    fixture_open(&clip, clips.halves, 0.0, 0, 0);
    CHECK(fixture_wait_loaded(&clip), "the one-second clip did not load: %s", clip.recorder.exception_message);
    CHECK(GetTotalDurationUs(clip.player) > 0, "no duration for the clip");
    fixture_close(&clip);
}

const TestCase opening_tests[] = {
    {"a_still_picture_is_no_route_and_a_short_clip_is", test_a_still_picture_is_no_route_and_a_short_clip_is},
    {"local_inputs_that_are_not_regular_files_are_refused", test_local_inputs_that_are_not_regular_files_are_refused},
    {"input_kinds_follow_the_scheme", test_input_kinds_follow_the_scheme},
    {"network_playlist_never_opens_a_local_segment", test_network_playlist_never_opens_a_local_segment},
    {"local_playlist_never_reaches_the_network", test_local_playlist_never_reaches_the_network},
    {NULL, NULL},
};
