/*
 * One native player: what its three threads share and who may touch what.
 * The lock guards every field in the "shared" group; fields of the other
 * groups are owned by the thread named there. Players are reference counted:
 * the registry, the decode thread and every entry point call in progress
 * hold a reference, and the last one frees the player.
 */
#ifndef VP_PLAYER_H
#define VP_PLAYER_H

#include <pthread.h>
#include <stdatomic.h>
#include <stdint.h>

#include "video_plugin.h"

#include "clock.h"
#include "frame_queue.h"
#include "gl_frames.h"
#include "media_input.h"

/* What the main or render thread asks the decode thread to do next. */
typedef enum DecodeCommand { DECODE_CONTINUE = 0, DECODE_REOPEN = 1, DECODE_QUIT = 2 } DecodeCommand;

/* A presented frame as the getters answer it. */
typedef struct FrameView {
    int slot; /* ring slot, -1 for none */
    int32_t name, width, height;
} FrameView;

/* What the getters show: the current frame, the next one and the fraction between. */
typedef struct Presentation {
    FrameView current, next;
    double fraction;
} Presentation;

typedef struct Player {
    atomic_int references;

    /* Fixed at creation. */
    char *url;
    int interpolation; /* the next frame is kept uploaded while the main thread reads it */
    int use_start_fraction;
    double start_time, start_fraction;
    VideoPlayerHandle handle;
    int32_t event_base;

    pthread_mutex_t lock;
    pthread_cond_t wake; /* decode thread: room in the queue or a command; flush: reading done */

    /* Shared, under lock. */
    PlaybackClock clock;
    FrameQueue queue;
    MediaFacts facts;
    int facts_known;
    int start_applied;     /* the clock was set to the start position */
    int variant_wanted;
    int end_of_stream;     /* the decoder reached the end; the clock stops on the last frame */
    int looping;           /* at the end the video starts over; the clock then runs on across laps */
    int prepared_raised, loaded_raised;
    int gl_ready;          /* Init has run */
    int first_frame;       /* a frame has been presented */
    int destroyed;
    double presented_end;  /* end time of the presented current frame */
    Presentation published; /* latest presentation */
    Presentation consumed;  /* presentation the main thread last read texture names from */
    int next_read;         /* the next frame was asked for since the last presentation (interpolation drawn) */
    VideoEventCallback event_callback;
    void *event_arg;
    VideoExceptionCallback exception_callback;
    void *exception_arg;
    int pending_prepared, pending_loaded, pending_exception;
    MediaError pending_error;

    /* Written by any thread, read by the decode thread without the lock. */
    atomic_int command;  /* DecodeCommand */
    atomic_int abort_io; /* makes blocking reads give up */

    /* Decode thread only (set at creation). */
    int decode_threads; /* for every opening; grows when decoding cannot keep up */

    /* Render thread only. */
    GlFrames gl;
    int gl_error_raised;
} Player;

/* A new player with one reference (the caller's); NULL when out of memory. */
Player *player_new(const char *url, double start, int use_start_fraction, int interpolation);
/* Takes one more reference. */
void player_retain(Player *player);
/* Drops one reference and frees the player with the last. */
void player_release(Player *player);
/* Under the lock: where the clock must stop, the last frame of the current lap, or INFINITY when looping or not known. */
double player_clock_limit(const Player *player);
/* Under the lock: sizes the frame queue for the clock's rate and the stream's frame rate and wakes
 * the decode thread, which may fill a grown queue. */
void player_fit_queue(Player *player);
/* Asks the decode thread to reopen the input at the current clock position. */
void player_request_reopen(Player *player);
/* Render thread: frees the textures, stops decoding and unregisters the player. */
void player_destroy(Player *player);

#endif
