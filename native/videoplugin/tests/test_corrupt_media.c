/* Corrupt media the fuzzer found: each fails with a clear error, within bounded memory. */
#include <stdio.h>
#include <string.h>

#include <libavutil/mem.h>

#include "harness.h"
#include "media_input.h"

static AVIOInterruptCB no_interrupt(void)
{
    AVIOInterruptCB callback = {0};
    return callback;
}

/* A 5 KB file whose forged sample table asks the demuxer for 1.3 GB: the open fails and FFmpeg may
 * not allocate more than the plug-in's bound for any input. */
static void test_a_forged_header_cannot_ask_for_gigabytes(void)
{
    char path[1024];
    snprintf(path, sizeof path, "%s/media/huge-header-allocation.mp4", TESTS_SOURCE_DIR);
    MediaInput input = {0};
    MediaError error = {0};

    CHECK(media_open(&input, path, 0, 1, no_interrupt(), &error) != 0, "the corrupt file opened");
    CHECK(error.type && strcmp(error.type, "IOException") == 0, "error type %s", error.type ? error.type : "(none)");
    CHECK(strstr(error.message, path) != NULL, "message '%s' lacks the input", error.message);
    void *huge = av_malloc(MEDIA_MAX_ALLOCATION + 1);
    CHECK(huge == NULL, "FFmpeg still allocates more than %zu bytes at once", MEDIA_MAX_ALLOCATION);
    av_free(huge);
    media_close(&input);
}

/* A frame queue slot refuses a picture beyond the largest an input may have. */
static void test_the_frame_queue_refuses_a_frame_beyond_8k(void)
{
    FrameQueue queue;
    frame_queue_init(&queue);

    CHECK(frame_queue_reserve(&queue, 7681, 4320) == NULL, "a frame above 8K was given a slot");
    CHECK(frame_queue_reserve(&queue, 16384, 16384) == NULL, "a 16384x16384 frame was given a slot");
    CHECK(frame_queue_reserve(&queue, 64, 48) != NULL, "a small frame was refused");
    frame_queue_free(&queue);
}

const TestCase corrupt_media_tests[] = {
    {"a_forged_header_cannot_ask_for_gigabytes", test_a_forged_header_cannot_ask_for_gigabytes},
    {"the_frame_queue_refuses_a_frame_beyond_8k", test_the_frame_queue_refuses_a_frame_beyond_8k},
    {NULL, NULL},
};
