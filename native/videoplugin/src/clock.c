/*
 * Playback clock. Every change of rate, limit or time source first folds the
 * elapsed time into `position` (a rebase), so each segment of constant rate
 * is accounted exactly once.
 */
#include "clock.h"

#include <math.h>
#include <time.h>

double clock_monotonic_seconds(void)
{
    struct timespec ts;
    clock_gettime(CLOCK_MONOTONIC, &ts);
    return (double)ts.tv_sec + (double)ts.tv_nsec * 1e-9;
}

/* Reading of the clock's time source in seconds. */
static double time_source(const PlaybackClock *clock)
{
    return clock->manual ? clock->manual_time : clock_monotonic_seconds();
}

/* Folds the elapsed time into position and restarts the segment at now. */
static void rebase(PlaybackClock *clock)
{
    clock->position = clock_position(clock);
    clock->base_time = time_source(clock);
}

void clock_init(PlaybackClock *clock, double position)
{
    clock->position = position;
    clock->rate = 0.0;
    clock->limit = INFINITY;
    clock->running = 0;
    clock->manual = 0;
    clock->manual_time = 0.0;
    clock->base_time = time_source(clock);
}

double clock_position(const PlaybackClock *clock)
{
    double position = clock->position;
    if (clock->running && clock->rate > 0.0)
        position += (time_source(clock) - clock->base_time) * clock->rate;
    return position < clock->limit ? position : clock->limit;
}

void clock_set_position(PlaybackClock *clock, double position)
{
    clock->position = position < clock->limit ? position : clock->limit;
    clock->base_time = time_source(clock);
}

void clock_set_rate(PlaybackClock *clock, double rate)
{
    rebase(clock);
    clock->rate = (rate > 0.0 && isfinite(rate)) ? rate : 0.0;
}

void clock_set_limit(PlaybackClock *clock, double limit)
{
    rebase(clock);
    clock->limit = limit;
    if (clock->position > limit)
        clock->position = limit;
}

void clock_start(PlaybackClock *clock)
{
    if (clock->running)
        return;
    clock->base_time = time_source(clock);
    clock->running = 1;
}

void clock_use_manual(PlaybackClock *clock)
{
    if (clock->manual)
        return;
    rebase(clock);
    clock->manual = 1;
    clock->manual_time = 0.0;
    clock->base_time = 0.0;
}

void clock_advance_manual(PlaybackClock *clock, double seconds)
{
    if (clock->manual && seconds > 0.0)
        clock->manual_time += seconds;
}
