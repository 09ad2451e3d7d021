/*
 * Presentation. The current frame is the newest one with pts at or before the
 * clock (or the very first frame, before the clock reaches it); queued frames
 * older than that are dropped without upload. Interpolating players also keep
 * the frame after it uploaded while the main thread reads it (it draws the
 * in-between frames only below the recorded speed); otherwise the ring keeps
 * two textures. A slot is never overwritten while it belongs to the latest
 * presentation or to the one the main thread last read.
 */
#include "presenter.h"

#include <math.h>
#include <stdio.h>

#include "player_events.h"

/* Textures a player shown one frame at a time keeps: the one the main thread read and the new one. */
#define PLAIN_TEXTURES 2

/* Largest fraction below 1. */
#define FRACTION_MAX 0.999999

/* Bit of a slot in a busy mask (none for -1). */
static unsigned slot_bit(int slot)
{
    return slot >= 0 ? 1u << slot : 0u;
}

/* The getters' view of a ring slot. */
static FrameView view_of(const GlFrames *frames, int slot)
{
    if (slot < 0)
        return (FrameView){.slot = -1};
    const GlSlot *s = &frames->slots[slot];
    return (FrameView){.slot = slot, .name = (int32_t)s->texture, .width = s->width, .height = s->height};
}

/* Fraction of the way from the current to the next frame at clock `t`. */
static double fraction_at(const GlFrames *frames, double t)
{
    if (frames->current < 0 || frames->next < 0)
        return 0.0;
    const GlSlot *a = &frames->slots[frames->current], *b = &frames->slots[frames->next];
    double span = b->pts - a->pts;
    double f = span > 0.0 ? (t - a->pts) / span : 0.0;
    return f < 0.0 ? 0.0 : f > FRACTION_MAX ? FRACTION_MAX : f;
}

/* Publishes the ring's current and next frames; under the lock. */
static void publish(Player *player, double t)
{
    GlFrames *frames = &player->gl;
    player->published.current = view_of(frames, frames->current);
    /* The last frame of a lap is never blended with the first of the next one. */
    int seam = frames->current >= 0 && frames->next >= 0 &&
               frames->slots[frames->current].lap != frames->slots[frames->next].lap;
    player->published.next = view_of(frames, seam ? -1 : frames->next);
    player->published.fraction = seam ? 0.0 : fraction_at(frames, t);
    if (frames->current >= 0) {
        const GlSlot *slot = &frames->slots[frames->current];
        player->presented_end = slot->pts + slot->duration;
    }
}

/* Uploads `frame` into a slot outside `busy`; returns the slot, or -1 after reporting a GL failure. */
static int upload(Player *player, const QueuedFrame *frame, unsigned busy)
{
    int slot = gl_frames_free_slot(busy);
    unsigned error = slot >= 0 ? gl_frames_upload(&player->gl, slot, frame) : 0;
    if (slot >= 0 && error == 0)
        return slot;
    if (!player->gl_error_raised) {
        MediaError report = {.type = "GLException"};
        snprintf(report.message, sizeof report.message, "Cannot upload a %dx%d frame of '%s' (GL error 0x%x)",
                 frame->width, frame->height, player->url, error);
        player_raise_exception(player, &report);
        player->gl_error_raised = 1;
    }
    return -1;
}

void presenter_present(Player *player)
{
    GlFrames *frames = &player->gl;
    pthread_mutex_lock(&player->lock);
    if (!player->gl_ready || player->destroyed) {
        pthread_mutex_unlock(&player->lock);
        return;
    }
    double t = clock_position(&player->clock);
    int next_wanted = player->interpolation && player->next_read;
    unsigned in_use = slot_bit(player->consumed.current.slot) | (next_wanted ? slot_bit(player->consumed.next.slot) : 0u);
    if (frames->next >= 0 && frames->slots[frames->next].pts <= t + CLOCK_EPSILON) {
        frames->current = frames->next;
        frames->next = -1;
    }
    int count = player->queue.count, newest = -1;
    while (newest + 1 < count && frame_queue_peek(&player->queue, newest + 1)->pts <= t + CLOCK_EPSILON)
        newest++;
    if (frames->current < 0 && newest < 0 && count > 0)
        newest = 0;
    int next_index = newest + 1;
    int want_next = next_wanted && next_index < count && (newest >= 0 || frames->next < 0);
    QueuedFrame *current_frame = newest >= 0 ? frame_queue_peek(&player->queue, newest) : NULL;
    QueuedFrame *next_frame = want_next ? frame_queue_peek(&player->queue, next_index) : NULL;
    if (!current_frame && !next_frame) {
        publish(player, t);
        pthread_mutex_unlock(&player->lock);
        return;
    }
    player->queue.reading = 1;
    player->next_read = 0; /* a reader of the next frame asks again before the following upload */
    pthread_mutex_unlock(&player->lock);

    if (current_frame) {
        frames->next = -1; /* older than the new current frame */
        int slot = upload(player, current_frame, in_use);
        if (slot >= 0)
            frames->current = slot;
    }
    if (next_frame)
        frames->next = upload(player, next_frame, in_use | slot_bit(frames->current));
    if (!next_wanted)
        gl_frames_trim(frames, in_use | slot_bit(frames->current) | slot_bit(frames->next), PLAIN_TEXTURES);

    pthread_mutex_lock(&player->lock);
    player->queue.reading = 0;
    frame_queue_drop(&player->queue, want_next ? next_index + 1 : newest + 1);
    pthread_cond_broadcast(&player->wake);
    int first = frames->current >= 0 && !player->first_frame;
    if (first) {
        player->first_frame = 1;
        clock_start(&player->clock);
    }
    publish(player, t);
    pthread_mutex_unlock(&player->lock);
    if (first)
        player_raise_loaded(player);
}

Presentation presenter_take(Player *player, int next)
{
    pthread_mutex_lock(&player->lock);
    Presentation presentation = player->destroyed ? (Presentation){{-1, 0, 0, 0}, {-1, 0, 0, 0}, 0.0}
                                                  : player->published;
    player->consumed = presentation;
    if (next)
        player->next_read = 1;
    pthread_mutex_unlock(&player->lock);
    return presentation;
}
