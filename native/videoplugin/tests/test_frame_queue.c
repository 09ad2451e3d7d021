/*
 * The frame queue's size: how many frames a playback rate needs, and that the
 * ring never keeps more buffers than its limit, however far it has turned.
 */
#include <stdint.h>
#include <string.h>

#include "frame_queue.h"
#include "harness.h"

/* Frames needed for a tenth of a second of playback, at least three, at most the ring; one while paused. */
static void test_frames_follow_the_rate(void)
{
    const struct {
        double rate, fps;
        int frames;
    } cases[] = {
        {0.0, 30.0, FRAME_QUEUE_PAUSED_FRAMES},
        {0.01, 30.0, FRAME_QUEUE_MIN_FRAMES},
        {0.5, 30.0, FRAME_QUEUE_MIN_FRAMES},
        {1.0, 30.0, 3},
        {1.5, 30.0, 5},
        {2.5, 30.0, 8},
        {1.0, 24.0, 3},
        {2.5, 24.0, 6},
        {1.0, 60.0, 6},
        {1.5, 60.0, FRAME_QUEUE_CAPACITY},
        {-1.0, 30.0, FRAME_QUEUE_PAUSED_FRAMES},
    };
    for (unsigned c = 0; c < sizeof cases / sizeof cases[0]; c++) {
        int frames = frame_queue_frames_for_rate(cases[c].rate, 1.0 / cases[c].fps);
        CHECK(frames == cases[c].frames, "rate %.2f at %.0f fps: %d frames, expected %d", cases[c].rate, cases[c].fps,
              frames, cases[c].frames);
    }
    CHECK(frame_queue_frames_for_rate(1.0, 0.0) == FRAME_QUEUE_CAPACITY, "an unknown frame duration does not take the whole ring");
}

/* Reserves, fills with `value` and commits one small frame; whether the queue had room. */
static int push(FrameQueue *queue, uint8_t value)
{
    QueuedFrame *slot = frame_queue_reserve(queue, 64, 48);
    if (!slot)
        return 0;
    memset(slot->pixels, value, (size_t)slot->stride * (size_t)slot->height);
    frame_queue_commit(queue);
    return 1;
}

/* A limited queue refuses the frame beyond its limit, and turning the ring many times over (as
 * playback does, one frame in and one out) never leaves more buffers than that limit. */
static void test_a_limited_queue_keeps_that_many_buffers(void)
{
    FrameQueue queue;
    frame_queue_init(&queue);
    frame_queue_set_limit(&queue, 3);
    for (int i = 0; i < 3; i++)
        CHECK(push(&queue, (uint8_t)i), "frame %d of 3 was refused", i);
    CHECK(!push(&queue, 3), "a fourth frame was taken by a queue of three");
    int most = frame_queue_buffers(&queue);
    for (int i = 3; i < 3 + 5 * FRAME_QUEUE_CAPACITY; i++) {
        frame_queue_drop(&queue, i % 2 ? 1 : 2); /* the consumer takes one or two frames at a time */
        while (push(&queue, (uint8_t)i))
            ;
        if (frame_queue_buffers(&queue) > most)
            most = frame_queue_buffers(&queue);
        CHECK(queue.count == 3, "turn %d: %d frames queued, expected 3", i, queue.count);
    }
    CHECK(most == 3, "the ring held %d buffers at most, expected 3", most);
    frame_queue_free(&queue);
}

/* Lowering the limit frees free slots' buffers at once, keeps every committed frame's pixels until
 * it is dropped, and never takes the buffer the producer is filling. */
static void test_a_lower_limit_frees_only_free_buffers(void)
{
    FrameQueue queue;
    frame_queue_init(&queue);
    frame_queue_set_limit(&queue, FRAME_QUEUE_CAPACITY);
    for (int i = 0; i < FRAME_QUEUE_CAPACITY; i++)
        push(&queue, (uint8_t)(10 + i));
    frame_queue_drop(&queue, 2);
    QueuedFrame *filling = frame_queue_reserve(&queue, 64, 48);
    CHECK(filling != NULL, "no slot for the producer after two frames were dropped");
    uint8_t *filling_pixels = filling ? filling->pixels : NULL;

    frame_queue_set_limit(&queue, 3);
    CHECK(frame_queue_buffers(&queue) == FRAME_QUEUE_CAPACITY - 1,
          "%d buffers after lowering the limit, expected the six committed and the one being filled",
          frame_queue_buffers(&queue));
    CHECK(filling && filling->pixels == filling_pixels, "the buffer being filled was taken away");
    for (int i = 0; i < queue.count; i++) {
        QueuedFrame *frame = frame_queue_peek(&queue, i);
        CHECK(frame->pixels[0] == 12 + i && frame->pixels[frame->stride * frame->height - 1] == 12 + i,
              "committed frame %d lost its pixels", i);
    }
    frame_queue_commit(&queue);
    frame_queue_drop(&queue, queue.count);
    CHECK(push(&queue, 1), "an emptied queue refused a frame");
    CHECK(frame_queue_buffers(&queue) <= 3, "%d buffers kept once the old frames were gone, limit 3",
          frame_queue_buffers(&queue));
    frame_queue_free(&queue);
}

/* A raised limit lets the queue take more frames at once. */
static void test_a_raised_limit_takes_more_frames(void)
{
    FrameQueue queue;
    frame_queue_init(&queue);
    frame_queue_set_limit(&queue, 0);
    CHECK(queue.limit == FRAME_QUEUE_PAUSED_FRAMES, "a limit of none was kept as %d", queue.limit);
    int taken = 0;
    while (push(&queue, 0))
        taken++;
    CHECK(taken == FRAME_QUEUE_PAUSED_FRAMES, "%d frames taken, expected %d", taken, FRAME_QUEUE_PAUSED_FRAMES);
    frame_queue_set_limit(&queue, 100);
    while (push(&queue, 0))
        taken++;
    CHECK(taken == FRAME_QUEUE_CAPACITY, "%d frames taken after raising the limit, expected %d", taken,
          FRAME_QUEUE_CAPACITY);
    frame_queue_free(&queue);
}

const TestCase frame_queue_tests[] = {
    {"frames_follow_the_rate", test_frames_follow_the_rate},
    {"a_limited_queue_keeps_that_many_buffers", test_a_limited_queue_keeps_that_many_buffers},
    {"a_lower_limit_frees_only_free_buffers", test_a_lower_limit_frees_only_free_buffers},
    {"a_raised_limit_takes_more_frames", test_a_raised_limit_takes_more_frames},
    {NULL, NULL},
};
