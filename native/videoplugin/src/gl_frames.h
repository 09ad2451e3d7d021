/*
 * Texture ring of one player: GL_RGBA8 textures that hold presented frames.
 * Four slots cover the worst case: the two frames the main thread last read,
 * and the two of the new presentation; a player shown one frame at a time
 * needs two, and gives the others back (a 1080p texture is 8.3 MB). Render
 * thread only, with the host's context current.
 */
#ifndef VP_GL_FRAMES_H
#define VP_GL_FRAMES_H

#include <stdint.h>

#include "frame_queue.h"

#define GL_FRAMES_SLOTS 4

typedef struct GlSlot {
    uint32_t texture; /* 0 until first used */
    int width, height;
    double pts, duration;
    int lap; /* the frame's lap of a looping video */
} GlSlot;

typedef struct GlFrames {
    GlSlot slots[GL_FRAMES_SLOTS];
    int current; /* slot of the frame at or before the clock, -1 for none */
    int next;    /* slot of the frame after it, -1 for none */
} GlFrames;

/* An empty ring; creates no GL objects. */
void gl_frames_init(GlFrames *frames);
/* Deletes every texture. */
void gl_frames_destroy(GlFrames *frames);
/* Deletes the textures of slots outside keep_mask while more than `most` slots hold one. */
void gl_frames_trim(GlFrames *frames, unsigned keep_mask, int most);
/* Slots holding a texture. */
int gl_frames_textures(const GlFrames *frames);
/* A slot whose bit is not set in busy_mask, or -1. */
int gl_frames_free_slot(unsigned busy_mask);
/* Uploads `frame` into `slot` (sizing its texture first); 0 on success, a GL error code otherwise. */
unsigned gl_frames_upload(GlFrames *frames, int slot, const QueuedFrame *frame);

#endif
