/*
 * Presentation step of one player (render thread): takes the frames for the
 * clock from the queue, uploads them into the texture ring and publishes
 * their names for the getters.
 */
#ifndef VP_PRESENTER_H
#define VP_PRESENTER_H

#include "player.h"

/* Presents the frames for the current clock; raises Loaded with the first one after Init. */
void presenter_present(Player *player);
/* Main thread: the latest presentation, remembered as the one whose textures are in use; `next`
 * when the next frame is asked for, which keeps it uploaded for the following presentations. */
Presentation presenter_take(Player *player, int next);

#endif
