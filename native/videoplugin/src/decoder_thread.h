/*
 * Decode thread of one player: opens the input, announces it, then decodes
 * and converts frames ahead of the clock into the player's queue until the
 * end, a failure or a command. After the end or a failure it waits for a
 * reopen (Retry, variant change) or quit command.
 */
#ifndef VP_DECODER_THREAD_H
#define VP_DECODER_THREAD_H

#include "player.h"

/* Starts the thread, which holds its own reference to the player; 0 on success. */
int decoder_thread_start(Player *player);

#endif
