#include "decode_speed.h"

void decode_speed_restart(DecodeSpeed *speed)
{
    *speed = (DecodeSpeed){0};
}

int decode_speed_add(DecodeSpeed *speed, double seconds, double frame_duration)
{
    if (++speed->frames <= DECODE_SPEED_WARMUP)
        return 0;
    speed->seconds += seconds;
    if ((speed->frames - DECODE_SPEED_WARMUP) % DECODE_SPEED_WINDOW != 0)
        return 0;
    double per_frame = speed->seconds / DECODE_SPEED_WINDOW;
    speed->seconds = 0.0;
    return frame_duration > 0.0 && per_frame * DECODE_SPEED_MARGIN > frame_duration;
}
