/*
 * libFuzzer target for the plug-in's media input: the fuzzer's bytes are a media file (whole,
 * corrupt or truncated) that is opened, decoded for a few frames and converted into the frame
 * queue exactly as the decode thread does it. Built with AddressSanitizer by fuzz.sh.
 */
#define _GNU_SOURCE
#include <stdint.h>
#include <stdio.h>
#include <sys/mman.h>
#include <unistd.h>

#include <libavutil/log.h>

#include "frame_queue.h"
#include "media_input.h"

/* Frames decoded per input: enough to pass the first key frame and a few that refer to it. */
#define FRAMES_PER_INPUT 12

int LLVMFuzzerInitialize(int *argc, char ***argv)
{
    (void)argc;
    (void)argv;
    av_log_set_level(AV_LOG_QUIET);
    return 0;
}

int LLVMFuzzerTestOneInput(const uint8_t *data, size_t size)
{
    int fd = memfd_create("media", 0);
    if (fd < 0)
        return 0;
    if (write(fd, data, size) != (ssize_t)size) {
        close(fd);
        return 0;
    }
    char url[64];
    snprintf(url, sizeof url, "file:/proc/self/fd/%d", fd);

    MediaInput input = {0};
    MediaError error;
    AVIOInterruptCB no_interrupt = {0};
    if (media_open(&input, url, 0, 1, no_interrupt, &error) == 0) {
        FrameQueue queue;
        frame_queue_init(&queue);
        for (int i = 0; i < FRAMES_PER_INPUT; i++) {
            MediaResult result = media_next_frame(&input, &error);
            if (result == MEDIA_DECODE_ERROR)
                continue;
            if (result != MEDIA_FRAME)
                break;
            QueuedFrame *slot = frame_queue_reserve(&queue, input.frame->width, input.frame->height);
            if (!slot || media_convert(&input, slot, &error) < 0)
                break;
            slot->pts = media_frame_pts(&input);
            frame_queue_commit(&queue);
            frame_queue_drop(&queue, 1);
        }
        frame_queue_free(&queue);
    }
    media_close(&input);
    close(fd);
    return 0;
}
