/*
 * Bounded queue of decoded RGBA frames between one decode thread (producer)
 * and the render thread (consumer). A 1080p frame is 8.3 MB, so the queue
 * holds only as many frames as the playback rate needs (`limit`), and no more
 * buffers than that: a free slot's buffer moves to the slot being filled, and
 * surplus buffers are freed when the limit shrinks. A buffer grows only when a
 * larger frame comes. Not thread-safe by itself: the player's lock guards every
 * call; the pixel bytes of a committed frame are read outside the lock while
 * `reading` is set, and flush waits for that.
 */
#ifndef VP_FRAME_QUEUE_H
#define VP_FRAME_QUEUE_H

#include <stddef.h>
#include <stdint.h>

/* Slots of the ring: the most frames the queue ever holds. */
#define FRAME_QUEUE_CAPACITY 8
/* Fewest frames the queue holds while the clock runs: the one due next, the one after it (an
 * interpolating player blends the two) and one the decoder has ready behind them. */
#define FRAME_QUEUE_MIN_FRAMES 3
/* Frames it holds while the clock stands (rate 0): the frames on show are in textures already,
 * and on resuming the decoder makes the next ones several times faster than they are due. */
#define FRAME_QUEUE_PAUSED_FRAMES 1
/* Wall time of playback the queued frames cover at least (up to the capacity), so that the
 * decoder can be held off that long (a busy machine, a costly key frame) without the picture
 * standing still. */
#define FRAME_QUEUE_LEAD_SECONDS 0.1
/* The largest frame a slot takes (8K UHD), so that the buffers stay bounded whatever a stream claims. */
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
    int limit;   /* most committed frames, FRAME_QUEUE_PAUSED_FRAMES..FRAME_QUEUE_CAPACITY */
    int reserved; /* slot the producer fills outside the lock (its buffer stays), or -1 */
} FrameQueue;

/* An empty queue without buffers, with room for FRAME_QUEUE_CAPACITY frames. */
void frame_queue_init(FrameQueue *queue);
/* Frames a queue needs to cover FRAME_QUEUE_LEAD_SECONDS of playback at `rate` for frames of
 * `frame_duration` seconds (FRAME_QUEUE_PAUSED_FRAMES at rate 0, FRAME_QUEUE_CAPACITY when the
 * duration is unknown). */
int frame_queue_frames_for_rate(double rate, double frame_duration);
/* Sets how many frames the queue may hold (clamped to its bounds) and frees the buffers of free
 * slots beyond that; committed frames stay until they are dropped. */
void frame_queue_set_limit(FrameQueue *queue, int limit);
/* Slots holding a pixel buffer. */
int frame_queue_buffers(const FrameQueue *queue);
/* Frees every buffer. */
void frame_queue_free(FrameQueue *queue);
/* The free slot behind the newest frame with room for width x height, or NULL when the queue
 * holds `limit` frames, when out of memory or for a frame larger than FRAME_QUEUE_MAX_PIXELS. */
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
