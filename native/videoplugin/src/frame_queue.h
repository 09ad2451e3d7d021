/*
 * Bounded queue of decoded RGBA frames between one decode thread (producer)
 * and the render thread (consumer). Buffers are kept and reused: a slot's
 * buffer grows only when a larger frame comes. Not thread-safe by itself: the
 * player's lock guards every call; the pixel bytes of a committed frame are
 * read outside the lock while `reading` is set, and flush waits for that.
 */
#ifndef VP_FRAME_QUEUE_H
#define VP_FRAME_QUEUE_H

#include <stddef.h>
#include <stdint.h>

#define FRAME_QUEUE_CAPACITY 8
/* The largest frame a slot takes (8K UHD), so that the eight buffers stay bounded whatever a stream claims. */
#define FRAME_QUEUE_MAX_PIXELS (7680 * 4320)

typedef struct QueuedFrame {
    uint8_t *pixels; /* RGBA rows, top row first */
    size_t capacity; /* bytes allocated for pixels */
    int width, height;
    int stride;      /* bytes per row */
    double pts;      /* seconds from the first frame */
    double duration; /* seconds */
    int lap;         /* laps of a looping video completed before this frame (0 when not looping) */
} QueuedFrame;

typedef struct FrameQueue {
    QueuedFrame items[FRAME_QUEUE_CAPACITY];
    int head;    /* index of the oldest committed frame */
    int count;   /* committed frames */
    int reading; /* the consumer is reading committed pixels outside the lock */
} FrameQueue;

/* An empty queue without buffers. */
void frame_queue_init(FrameQueue *queue);
/* Frees every buffer. */
void frame_queue_free(FrameQueue *queue);
/* The free slot behind the newest frame with room for width x height, or NULL when full, out of
 * memory or larger than FRAME_QUEUE_MAX_PIXELS. */
QueuedFrame *frame_queue_reserve(FrameQueue *queue, int width, int height);
/* Makes the reserved slot the newest frame. */
void frame_queue_commit(FrameQueue *queue);
/* The i-th committed frame from the oldest, or NULL. */
QueuedFrame *frame_queue_peek(FrameQueue *queue, int i);
/* Drops the oldest n committed frames. */
void frame_queue_drop(FrameQueue *queue, int n);
/* End time (pts + duration) of the newest frame, or -INFINITY when empty. */
double frame_queue_newest_end(const FrameQueue *queue);

#endif
