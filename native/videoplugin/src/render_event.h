/* The render-event function: dispatches eventBase + command to the addressed player. */
#ifndef VP_RENDER_EVENT_H
#define VP_RENDER_EVENT_H

#include <stdint.h>

/* Runs one render command on the render thread; unknown ids are ignored. */
void render_event(int32_t event_id);

#endif
