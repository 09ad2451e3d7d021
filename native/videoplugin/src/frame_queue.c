/* Bounded frame queue: a ring of FRAME_QUEUE_CAPACITY reusable RGBA buffers. */
#include "frame_queue.h"

#include <math.h>
#include <stdlib.h>

/* Rows aligned to 64 bytes so the converter can use its vector paths. */
static int aligned_stride(int width)
{
    return (width * 4 + 63) & ~63;
}

void frame_queue_init(FrameQueue *queue)
{
    *queue = (FrameQueue){0};
}

void frame_queue_free(FrameQueue *queue)
{
    for (int i = 0; i < FRAME_QUEUE_CAPACITY; i++)
        free(queue->items[i].pixels);
    frame_queue_init(queue);
}

QueuedFrame *frame_queue_reserve(FrameQueue *queue, int width, int height)
{
    if (queue->count == FRAME_QUEUE_CAPACITY || width <= 0 || height <= 0 ||
        (int64_t)width * height > FRAME_QUEUE_MAX_PIXELS)
        return NULL;
    QueuedFrame *item = &queue->items[(queue->head + queue->count) % FRAME_QUEUE_CAPACITY];
    int stride = aligned_stride(width);
    size_t need = (size_t)stride * (size_t)height;
    if (item->capacity < need) {
        uint8_t *grown = realloc(item->pixels, need);
        if (!grown)
            return NULL;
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
