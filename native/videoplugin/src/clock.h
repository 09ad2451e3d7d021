/*
 * Playback clock: position = base position + elapsed time x rate, frozen until
 * started, never past its limit (the last frame). Not thread-safe: the player
 * guards it with its lock. Elapsed time comes from CLOCK_MONOTONIC, or in
 * manual mode only from clock_advance_manual (tests).
 */
#ifndef VP_CLOCK_H
#define VP_CLOCK_H

/* Frame times this close count as the same instant (pts arithmetic is inexact). */
#define CLOCK_EPSILON 1e-6

typedef struct PlaybackClock {
    double position;  /* seconds at base_time */
    double base_time; /* time source reading at the last rebase */
    double rate;      /* >= 0 */
    double limit;     /* position never exceeds this */
    int running;      /* 0 until the first frame is presented */
    int manual;
    double manual_time;
} PlaybackClock;

/* Seconds of CLOCK_MONOTONIC: the real-time source, also for timing work. */
double clock_monotonic_seconds(void);
/* A stopped clock at `position` with rate 0 and no limit. */
void clock_init(PlaybackClock *clock, double position);
/* Current position in seconds. */
double clock_position(const PlaybackClock *clock);
/* Moves the clock to `position` (clamped to the limit). */
void clock_set_position(PlaybackClock *clock, double position);
/* Sets the rate from now on; negative rates count as 0. */
void clock_set_rate(PlaybackClock *clock, double rate);
/* Sets the end limit (INFINITY for none); the position is clamped to it. */
void clock_set_limit(PlaybackClock *clock, double limit);
/* Lets the clock advance from now on. */
void clock_start(PlaybackClock *clock);
/* Switches to the manual time source, keeping the current position. */
void clock_use_manual(PlaybackClock *clock);
/* Advances manual time by `seconds` (no effect on a real-time clock). */
void clock_advance_manual(PlaybackClock *clock, double seconds);

#endif
