/*
 * Decoder threads: when a player asks for a second thread, and the change of
 * decoder at a key frame, which must give out every frame once and in order.
 * These drive the media input directly (its source is built into the tests).
 */
#include <math.h>
#include <stdio.h>
#include <string.h>

#include "clips.h"
#include "decode_speed.h"
#include "harness.h"
#include "media_input.h"

/* Feeds `count` frames of `seconds` each; whether the last one asked for more threads. */
static int speed_after(DecodeSpeed *speed, int count, double seconds, double frame_duration)
{
    int slow = 0;
    for (int i = 0; i < count; i++)
        slow = decode_speed_add(speed, seconds, frame_duration);
    return slow;
}

/* A full window decoding slower than twice real time asks for threads; warm-up frames and faster windows do not. */
static void test_speed_judged_per_window(void)
{
    const double frame = 1.0 / 30.0;
    const struct {
        const char *what;
        double warmup_seconds, window_seconds, frame_duration;
        int slow;
    } cases[] = {
        {"window at 0.6 of a frame", 0.0, 0.6 * frame, frame, 1},
        {"window at 0.45 of a frame", 0.0, 0.45 * frame, frame, 0},
        {"slow start-up, then fast", 1.0, 0.1 * frame, frame, 0},
        {"unknown frame duration", 0.0, 1.0, 0.0, 0},
    };
    for (unsigned c = 0; c < sizeof cases / sizeof cases[0]; c++) {
        DecodeSpeed speed;
        decode_speed_restart(&speed);
        speed_after(&speed, DECODE_SPEED_WARMUP, cases[c].warmup_seconds, cases[c].frame_duration);
        CHECK(!speed_after(&speed, DECODE_SPEED_WINDOW - 1, cases[c].window_seconds, cases[c].frame_duration),
              "%s: judged before the window was full", cases[c].what);
        CHECK(decode_speed_add(&speed, cases[c].window_seconds, cases[c].frame_duration) == cases[c].slow,
              "%s: slow should be %d", cases[c].what, cases[c].slow);
    }
    DecodeSpeed speed;
    decode_speed_restart(&speed);
    speed_after(&speed, DECODE_SPEED_WARMUP + DECODE_SPEED_WINDOW, 0.1 * frame, frame);
    CHECK(speed_after(&speed, DECODE_SPEED_WINDOW, frame, frame), "a later slow window is not seen");
}

static AVIOInterruptCB no_interrupt(void)
{
    return (AVIOInterruptCB){0};
}

/* Luma at the centre of the current frame of the steps clip, as its frame index (luma 16 + 7n). */
static int step_index(const MediaInput *input)
{
    const AVFrame *frame = input->frame;
    int luma = frame->data[0][(frame->height / 2) * frame->linesize[0] + frame->width / 2];
    return (int)lround((luma - 16) / 7.0);
}

typedef struct Decoded {
    int count;
    int index[64];
    double pts[64];
    int threads[64];
} Decoded;

/* Decodes to the end, asking for two threads once `ask_after` frames came; what came out. */
static void decode_all(MediaInput *input, int ask_after, Decoded *out)
{
    MediaError error;
    memset(out, 0, sizeof *out);
    MediaResult result;
    while ((result = media_next_frame(input, &error)) == MEDIA_FRAME && out->count < 64) {
        out->index[out->count] = step_index(input);
        out->pts[out->count] = media_frame_pts(input);
        out->threads[out->count] = input->threads;
        out->count++;
        av_frame_unref(input->frame);
        if (out->count == ask_after)
            media_request_threads(input, 2);
    }
    CHECK(result == MEDIA_END, "decoding ended with %d: %s", result, error.message);
}

/* Asking for a second thread mid-stream: the decoder changes at the next key frame (every 10 frames) and every frame comes once, in order. */
static void test_switch_at_key_frame_keeps_every_frame(void)
{
    MediaInput input;
    MediaError error;
    CHECK(media_open(&input, clips.steps, 0, 1, no_interrupt(), &error) == 0, "open: %s", error.message);
    CHECK(input.threads == 1 && input.codec->thread_count == 1, "opened with %d threads", input.threads);
    Decoded decoded;
    decode_all(&input, 3, &decoded);
    CHECK(decoded.count == 30, "%d frames", decoded.count);
    for (int n = 0; n < decoded.count; n++) {
        CHECK(decoded.index[n] == n, "frame %d shows step %d", n, decoded.index[n]);
        CHECK_NEAR(decoded.pts[n], n * 0.1, 1e-6, "pts");
        CHECK(decoded.threads[n] == (n < 10 ? 1 : 2), "frame %d came from a decoder with %d threads", n,
              decoded.threads[n]);
    }
    CHECK(input.codec->thread_count == 2 && !input.next_codec, "decoder after the change");
    media_close(&input);
}

/* A seek while the old decoder is being drained finishes the change at once and reads from the new position. */
static void test_seek_during_change(void)
{
    MediaInput input;
    MediaError error;
    CHECK(media_open(&input, clips.steps, 0, 1, no_interrupt(), &error) == 0, "open: %s", error.message);
    int frames = 0;
    while (!input.next_codec && frames < 40 && media_next_frame(&input, &error) == MEDIA_FRAME) {
        av_frame_unref(input.frame);
        if (++frames == 3)
            media_request_threads(&input, 2); /* from the key frame at 1.0 s on */
    }
    CHECK(input.next_codec != NULL, "the change never began (%d frames)", frames);
    media_seek(&input, 2.0);
    CHECK(input.threads == 2 && !input.next_codec, "change not finished by the seek");
    CHECK(media_next_frame(&input, &error) == MEDIA_FRAME, "no frame after the seek: %s", error.message);
    CHECK(step_index(&input) == 20, "first frame after seeking to 2.0 s shows step %d", step_index(&input));
    media_close(&input);
}

/* The steps picture with open GOPs: B-frames after each key frame that refer to the frames before it. */
static int make_open_gop_clip(char *path)
{
    snprintf(path, CLIP_PATH_MAX, "%s/steps-open-gop.mp4", clips.folder);
    const char *arguments[] = {"ffmpeg", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i",
                               "color=c=black:s=64x48:r=10:d=3,format=yuv420p,geq=lum=16+7*N:cb=128:cr=128",
                               "-c:v", "libx264", "-pix_fmt", "yuv420p", "-x264-params",
                               "open-gop=1:keyint=10:min-keyint=10:scenecut=0:b-adapt=0:bframes=3", path, NULL};
    return run_program(arguments);
}

/* With open GOPs the frames that lean on the old decoder's pictures are not given out broken: every frame that
 * comes is the right one, in order, and at most the B-frames before the first key frame after the request are missing. */
static void test_switch_in_an_open_gop_gives_no_broken_frame(void)
{
    char path[CLIP_PATH_MAX];
    CHECK(make_open_gop_clip(path) == 0, "cannot make the open-GOP clip");
    MediaInput input;
    MediaError error;
    CHECK(media_open(&input, path, 0, 1, no_interrupt(), &error) == 0, "open: %s", error.message);
    Decoded decoded;
    decode_all(&input, 3, &decoded);
    CHECK(decoded.count >= 27, "%d frames", decoded.count);
    for (int n = 0; n < decoded.count; n++) {
        CHECK_NEAR(decoded.index[n] * 0.1, decoded.pts[n], 1e-6, "frame shows the step of its time");
        if (n > 0)
            CHECK(decoded.pts[n] > decoded.pts[n - 1], "frame %d out of order", n);
    }
    CHECK(decoded.threads[decoded.count - 1] == 2, "never changed decoder");
    media_close(&input);
}

/* A seek to a position no stream has (past any end, before the start, not a number) is held to
 * one that is: past the end reads from the last key frame (2.0 s), the others from the first frame. */
static void test_seek_to_impossible_positions(void)
{
    const struct {
        double seconds;
        int first_step;
    } cases[] = {{1e308, 20}, {INFINITY, 20}, {-1e308, 0}, {NAN, 0}};
    for (unsigned i = 0; i < sizeof cases / sizeof cases[0]; i++) {
        MediaInput input;
        MediaError error;
        CHECK(media_open(&input, clips.steps, 0, 1, no_interrupt(), &error) == 0, "open: %s", error.message);
        media_seek(&input, cases[i].seconds);
        MediaResult result = media_next_frame(&input, &error);
        CHECK(result == MEDIA_FRAME && step_index(&input) == cases[i].first_step, "case %u: %d, step %d after the seek",
              i, result, result == MEDIA_FRAME ? step_index(&input) : -1);
        media_close(&input);
    }
}

const TestCase decode_thread_tests[] = {
    {"seek_to_impossible_positions", test_seek_to_impossible_positions},
    {"speed_judged_per_window", test_speed_judged_per_window},
    {"switch_at_key_frame_keeps_every_frame", test_switch_at_key_frame_keeps_every_frame},
    {"seek_during_change", test_seek_during_change},
    {"switch_in_an_open_gop_gives_no_broken_frame", test_switch_in_an_open_gop_gives_no_broken_frame},
    {NULL, NULL},
};
