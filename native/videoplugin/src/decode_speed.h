/*
 * How many decoder threads a player needs. One thread costs the least CPU per
 * frame (measured at 1080p30 H.264: 1.0x ffmpeg -f null against 1.13x for two
 * frame threads) but decodes only so fast; a player starts with one and takes
 * a second when one thread, timed over a window of frames, does not keep
 * DECODE_SPEED_MARGIN times ahead of real time (the player runs up to rate 1.6).
 */
#ifndef VP_DECODE_SPEED_H
#define VP_DECODE_SPEED_H

#define DECODE_THREADS_FIRST 1
#define DECODE_THREADS_SLOW 2
#define DECODE_SPEED_MARGIN 2.0
/* Frames after an opening or a seek whose decoding includes start-up work and is not timed. */
#define DECODE_SPEED_WARMUP 8
/* Frames timed together before the speed is judged. */
#define DECODE_SPEED_WINDOW 30

typedef struct DecodeSpeed {
    int frames;     /* frames seen since the last restart */
    double seconds; /* decoding time of the timed frames of the current window */
} DecodeSpeed;

/* Starts over (after an opening or a seek). */
void decode_speed_restart(DecodeSpeed *speed);
/* Adds the time one frame took to decode; 1 when a full window was too slow for `frame_duration`. */
int decode_speed_add(DecodeSpeed *speed, double seconds, double frame_duration);

#endif
