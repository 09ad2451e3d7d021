/*
 * Decode thread. Frames that end before the clock are skipped before they are
 * converted: this honours the start position and lets a starved player catch
 * up with a clock that kept running. An input that ends more than a second
 * before its announced duration ended by failure (e.g. network loss under
 * HLS, whose demuxer skips segments it cannot fetch), not at its real end.
 */
#include "decoder_thread.h"

#include <math.h>
#include <stdio.h>

#include "decode_speed.h"
#include "player_events.h"

/* Seconds short of the announced duration at which an end counts as a failure. */
#define EARLY_END_MARGIN 1.0

/* How a run over one opened input ended. */
typedef enum RunEnd { RUN_COMMANDED, RUN_STOPPED } RunEnd;

/* FFmpeg interrupt callback: non-zero makes blocking reads give up. */
static int interrupt_requested(void *opaque)
{
    Player *player = opaque;
    return atomic_load(&player->abort_io);
}

static int command_pending(Player *player)
{
    return atomic_load(&player->command) != DECODE_CONTINUE;
}

/* Publishes the facts of the newly opened input and sets the clock; returns the position to start at. */
static double adopt_input(Player *player, const MediaFacts *facts)
{
    pthread_mutex_lock(&player->lock);
    player->facts = *facts;
    player->facts_known = 1;
    player_fit_queue(player);
    double duration = (double)facts->duration_us / 1e6;
    clock_set_limit(&player->clock, player_clock_limit(player));
    if (!player->start_applied) {
        double start = player->use_start_fraction ? player->start_fraction * duration : player->start_time;
        clock_set_position(&player->clock, start > 0.0 ? start : 0.0);
        player->start_applied = 1;
    }
    player->end_of_stream = 0;
    while (player->queue.reading)
        pthread_cond_wait(&player->wake, &player->lock);
    frame_queue_drop(&player->queue, FRAME_QUEUE_CAPACITY);
    double position = clock_position(&player->clock);
    pthread_mutex_unlock(&player->lock);
    return position;
}

/* Whether the current frame ends at or before the clock, so it would never be shown. */
static int frame_is_late(Player *player, double pts, double duration)
{
    pthread_mutex_lock(&player->lock);
    int late = pts + duration <= clock_position(&player->clock) + CLOCK_EPSILON;
    pthread_mutex_unlock(&player->lock);
    return late;
}

/* Waits for a free queue slot for width x height; NULL when a command came first or memory ran out. */
static QueuedFrame *reserve_slot(Player *player, int width, int height)
{
    QueuedFrame *slot = NULL;
    pthread_mutex_lock(&player->lock);
    while (!command_pending(player)) {
        slot = frame_queue_reserve(&player->queue, width, height);
        if (slot || player->queue.count < player->queue.limit)
            break;
        pthread_cond_wait(&player->wake, &player->lock);
    }
    pthread_mutex_unlock(&player->lock);
    return slot;
}

/* Converts the decoded frame into the queue; 0 when queued or skipped, -1 to stop. */
static int queue_frame(Player *player, MediaInput *input, double pts, double duration, int lap)
{
    MediaError error;
    QueuedFrame *slot = reserve_slot(player, input->frame->width, input->frame->height);
    if (!slot) {
        if (command_pending(player))
            return -1;
        error.type = "IOException";
        snprintf(error.message, sizeof error.message, "Out of memory for frames of '%s'", player->url);
        player_raise_exception(player, &error);
        return -1;
    }
    if (media_convert(input, slot, &error) < 0) {
        player_raise_exception(player, &error);
        return -1;
    }
    slot->pts = pts;
    slot->duration = duration;
    slot->lap = lap;
    pthread_mutex_lock(&player->lock);
    frame_queue_commit(&player->queue);
    pthread_mutex_unlock(&player->lock);
    return 0;
}

/*
 * Handles the end of input: the real end stops the clock on the last frame, an early end is a
 * failure. `last_pts` counts from the first lap; `lap_begin` is where the last lap began.
 */
static void finish_input(Player *player, const MediaInput *input, double last_pts, double lap_begin)
{
    double duration = (double)input->facts.duration_us / 1e6;
    if (input->facts.duration_us > 0 && last_pts - lap_begin + EARLY_END_MARGIN < duration - input->facts.frame_duration) {
        MediaError error = {.type = "IOException"};
        snprintf(error.message, sizeof error.message, "Input '%s' ended at %.2f s of %.2f s", player->url,
                 last_pts - lap_begin > 0.0 ? last_pts - lap_begin : 0.0, duration);
        player_raise_exception(player, &error);
        return;
    }
    pthread_mutex_lock(&player->lock);
    player->end_of_stream = 1;
    if (isfinite(last_pts))
        clock_set_limit(&player->clock, last_pts);
    pthread_mutex_unlock(&player->lock);
}

/* Times each frame's decoding; asks for more threads once decoding is too slow for the stream. */
static void judge_speed(Player *player, MediaInput *input, DecodeSpeed *speed, double seconds)
{
    if (player->decode_threads >= DECODE_THREADS_SLOW ||
        !decode_speed_add(speed, seconds, input->facts.frame_duration))
        return;
    player->decode_threads = DECODE_THREADS_SLOW;
    media_request_threads(input, DECODE_THREADS_SLOW);
}

/* The lap length of a looping player (its duration), or 0 when it does not loop or its duration is unknown. */
static double loop_length(Player *player, const MediaInput *input)
{
    pthread_mutex_lock(&player->lock);
    int looping = player->looping;
    pthread_mutex_unlock(&player->lock);
    return looping && input->facts.duration_us > 0 ? (double)input->facts.duration_us / 1e6 : 0.0;
}

/* Seconds from the first frame of the first lap to the first frame of lap `lap`. */
static double lap_start(const MediaInput *input, int lap)
{
    return lap > 0 ? lap * ((double)input->facts.duration_us / 1e6) : 0.0;
}

/*
 * Decodes the opened input into the queue until the end, a failure or a command. Frame times run
 * on across the laps of a looping video (lap x duration + the frame's own time), so the clock
 * never goes back: at the end the input starts over from its first frame in the next lap.
 */
static RunEnd decode_input(Player *player, MediaInput *input, int lap)
{
    MediaError error;
    int decode_error_raised = 0;
    double last_pts = -INFINITY;
    DecodeSpeed speed;
    decode_speed_restart(&speed);
    while (!command_pending(player)) {
        double started = clock_monotonic_seconds();
        MediaResult result = media_next_frame(input, &error);
        if (result == MEDIA_FRAME) {
            judge_speed(player, input, &speed, clock_monotonic_seconds() - started);
            double pts = media_frame_pts(input) + lap_start(input, lap), duration = media_frame_duration(input);
            if (pts <= last_pts || frame_is_late(player, pts, duration))
                continue;
            if (queue_frame(player, input, pts, duration, lap) < 0)
                return command_pending(player) ? RUN_COMMANDED : RUN_STOPPED;
            last_pts = pts;
        } else if (result == MEDIA_DECODE_ERROR) {
            if (!decode_error_raised)
                player_raise_exception(player, &error);
            decode_error_raised = 1; /* one report per opening; the decoder conceals the rest */
        } else if (result == MEDIA_END) {
            if (loop_length(player, input) > 0.0) {
                lap++;
                media_seek(input, 0.0);
                continue;
            }
            finish_input(player, input, last_pts, lap_start(input, lap));
            return RUN_STOPPED;
        } else if (result == MEDIA_IO_ERROR) {
            player_raise_exception(player, &error);
            return RUN_STOPPED;
        } else {
            return command_pending(player) ? RUN_COMMANDED : RUN_STOPPED;
        }
    }
    return RUN_COMMANDED;
}

/* Opens the input at the clock's position and decodes it. */
static RunEnd run_input(Player *player, int variant)
{
    MediaInput input;
    MediaError error;
    AVIOInterruptCB interrupt = {.callback = interrupt_requested, .opaque = player};
    if (media_open(&input, player->url, variant, player->decode_threads, interrupt, &error) < 0) {
        if (command_pending(player))
            return RUN_COMMANDED;
        player_raise_exception(player, &error);
        return RUN_STOPPED;
    }
    double position = adopt_input(player, &input.facts);
    player_raise_prepared(player);
    /* A looping player reopened after some laps starts again in the lap its clock is in. */
    double length = loop_length(player, &input);
    int lap = length > 0.0 && position >= length ? (int)floor(position / length) : 0;
    position -= lap * length;
    if (position > 0.0)
        media_seek(&input, position);
    RunEnd end = decode_input(player, &input, lap);
    media_close(&input);
    return end;
}

/* Thread body: run inputs until told to quit. */
static void *decoder_main(void *arg)
{
    Player *player = arg;
    for (;;) {
        pthread_mutex_lock(&player->lock);
        int quit = atomic_load(&player->command) == DECODE_QUIT;
        if (!quit) {
            atomic_store(&player->command, DECODE_CONTINUE);
            atomic_store(&player->abort_io, 0);
        }
        int variant = player->variant_wanted;
        pthread_mutex_unlock(&player->lock);
        if (quit)
            break;
        if (run_input(player, variant) == RUN_STOPPED) {
            pthread_mutex_lock(&player->lock);
            while (!command_pending(player))
                pthread_cond_wait(&player->wake, &player->lock);
            pthread_mutex_unlock(&player->lock);
        }
    }
    player_release(player);
    return NULL;
}

int decoder_thread_start(Player *player)
{
    pthread_t thread;
    pthread_attr_t attributes;
    pthread_attr_init(&attributes);
    pthread_attr_setdetachstate(&attributes, PTHREAD_CREATE_DETACHED);
    player_retain(player);
    int result = pthread_create(&thread, &attributes, decoder_main, player);
    pthread_attr_destroy(&attributes);
    if (result != 0)
        player_release(player);
    return result;
}
