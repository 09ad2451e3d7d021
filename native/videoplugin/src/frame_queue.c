/* Bounded frame queue: a ring of FRAME_QUEUE_CAPACITY slots sharing at most `limit` reusable RGBA buffers. */
#define _DEFAULT_SOURCE /* MAP_ANONYMOUS */
#include "frame_queue.h"

#include <math.h>
#include <stdlib.h>
#include <sys/mman.h>

/* Rows aligned to 64 bytes so the converter can use its vector paths. */
static int aligned_stride(int width)
{
    return (width * 4 + 63) & ~63;
}

void frame_queue_init(FrameQueue *queue)
{
    *queue = (FrameQueue){.limit = FRAME_QUEUE_CAPACITY, .reserved = -1};
}

int frame_queue_frames_for_rate(double rate, double frame_duration)
{
    if (!(rate > 0.0))
        return FRAME_QUEUE_PAUSED_FRAMES;
    if (!(frame_duration > 0.0))
        return FRAME_QUEUE_CAPACITY;
    double frames = ceil(FRAME_QUEUE_LEAD_SECONDS * rate / frame_duration - 1e-9);
    return frames < FRAME_QUEUE_MIN_FRAMES ? FRAME_QUEUE_MIN_FRAMES
           : frames > FRAME_QUEUE_CAPACITY ? FRAME_QUEUE_CAPACITY
                                           : (int)frames;
}

/* Whether ring slot `index` holds a committed frame. */
static int is_committed(const FrameQueue *queue, int index)
{
    return (index - queue->head + FRAME_QUEUE_CAPACITY) % FRAME_QUEUE_CAPACITY < queue->count;
}

int frame_queue_buffers(const FrameQueue *queue)
{
    int buffers = 0;
    for (int i = 0; i < FRAME_QUEUE_CAPACITY; i++)
        buffers += queue->items[i].pixels != NULL;
    return buffers;
}

/*
 * Pixel buffers are mapped from the system rather than taken from malloc: a freed buffer goes back
 * at once, where malloc would keep it in the decode thread's arena (its threshold for mapping
 * rises to the size of the largest block freed, so 8.3 MB frames stop being mapped).
 */
#if defined(__SANITIZE_ADDRESS__)
#define FRAME_BUFFERS_FROM_MALLOC 1
#elif defined(__has_feature)
#if __has_feature(address_sanitizer)
#define FRAME_BUFFERS_FROM_MALLOC 1
#endif
#endif

#ifdef FRAME_BUFFERS_FROM_MALLOC
/* Under the address checker the buffers come from malloc, whose edges it guards: an overrun of a
 * mapped buffer that stays within its last page would go unseen. */
static uint8_t *map_buffer(size_t bytes) { return malloc(bytes); }

static void unmap_buffer(uint8_t *pixels, size_t bytes)
{
    (void)bytes;
    free(pixels);
}
#else
static uint8_t *map_buffer(size_t bytes)
{
    void *pixels = mmap(NULL, bytes, PROT_READ | PROT_WRITE, MAP_PRIVATE | MAP_ANONYMOUS, -1, 0);
    return pixels == MAP_FAILED ? NULL : pixels;
}

static void unmap_buffer(uint8_t *pixels, size_t bytes) { munmap(pixels, bytes); }
#endif

static void free_buffer(QueuedFrame *item)
{
    if (item->pixels)
        unmap_buffer(item->pixels, item->capacity);
    item->pixels = NULL;
    item->capacity = 0;
}

/* Frees buffers of free slots other than the reserved one while more than `limit` buffers exist. */
static void free_surplus(FrameQueue *queue)
{
    int buffers = frame_queue_buffers(queue);
    for (int i = 0; i < FRAME_QUEUE_CAPACITY && buffers > queue->limit; i++) {
        if (i != queue->reserved && queue->items[i].pixels && !is_committed(queue, i)) {
            free_buffer(&queue->items[i]);
            buffers--;
        }
    }
}

void frame_queue_set_limit(FrameQueue *queue, int limit)
{
    queue->limit = limit < FRAME_QUEUE_PAUSED_FRAMES ? FRAME_QUEUE_PAUSED_FRAMES
                   : limit > FRAME_QUEUE_CAPACITY ? FRAME_QUEUE_CAPACITY
                                                  : limit;
    free_surplus(queue);
}

/* Gives free slot `target` the largest buffer another free slot holds when its own is smaller. */
static void adopt_free_buffer(FrameQueue *queue, int target)
{
    QueuedFrame *item = &queue->items[target];
    int best = -1;
    for (int i = 0; i < FRAME_QUEUE_CAPACITY; i++) {
        if (i != target && !is_committed(queue, i) && queue->items[i].capacity > item->capacity &&
            (best < 0 || queue->items[i].capacity > queue->items[best].capacity))
            best = i;
    }
    if (best < 0)
        return;
    QueuedFrame *donor = &queue->items[best];
    uint8_t *pixels = item->pixels;
    size_t capacity = item->capacity;
    item->pixels = donor->pixels;
    item->capacity = donor->capacity;
    donor->pixels = pixels;
    donor->capacity = capacity;
}

void frame_queue_free(FrameQueue *queue)
{
    for (int i = 0; i < FRAME_QUEUE_CAPACITY; i++)
        free_buffer(&queue->items[i]);
    int limit = queue->limit;
    frame_queue_init(queue);
    queue->limit = limit;
}

QueuedFrame *frame_queue_reserve(FrameQueue *queue, int width, int height)
{
    if (queue->count >= queue->limit || width <= 0 || height <= 0 ||
        (int64_t)width * height > FRAME_QUEUE_MAX_PIXELS)
        return NULL;
    int target = (queue->head + queue->count) % FRAME_QUEUE_CAPACITY;
    QueuedFrame *item = &queue->items[target];
    int stride = aligned_stride(width);
    size_t need = (size_t)stride * (size_t)height;
    queue->reserved = target;
    if (item->capacity < need)
        adopt_free_buffer(queue, target);
    free_surplus(queue);
    if (item->capacity < need) {
        uint8_t *grown = map_buffer(need); /* nothing to keep: the frame is written afresh */
        if (!grown)
            return NULL;
        free_buffer(item);
        item->pixels = grown;
        item->capacity = need;
    }
    item->width = width;
    item->height = height;
    item->stride = stride;
    return item;
}

void frame_queue_commit(FrameQueue *queue)
{
    if (queue->count < FRAME_QUEUE_CAPACITY)
        queue->count++;
    queue->reserved = -1;
}

QueuedFrame *frame_queue_peek(FrameQueue *queue, int i)
{
    if (i < 0 || i >= queue->count)
        return NULL;
    return &queue->items[(queue->head + i) % FRAME_QUEUE_CAPACITY];
}

void frame_queue_drop(FrameQueue *queue, int n)
{
    if (n > queue->count)
        n = queue->count;
    queue->head = (queue->head + n) % FRAME_QUEUE_CAPACITY;
    queue->count -= n;
}

double frame_queue_newest_end(const FrameQueue *queue)
{
    if (queue->count == 0)
        return -INFINITY;
    const QueuedFrame *newest = &queue->items[(queue->head + queue->count - 1) % FRAME_QUEUE_CAPACITY];
    return newest->pts + newest->duration;
}
