/*
 * VideoPlugin: decodes one route video per player into OpenGL textures.
 *
 * THREADS AND LIFETIME (read first)
 *
 *   Main thread (the module's logic thread): everything except the render-event
 *   function. Create a player, register its callbacks, set the rate, read the
 *   getters once per frame, select variants, retry. All of these are cheap and
 *   never block on I/O or decoding.
 *
 *   Render thread (the thread whose OpenGL 3.3 core context is current): only
 *   the function returned by GetRenderEventFunc, called with
 *   GetVideoPlayerEventBase(player) + command. ALL OpenGL work of the library
 *   happens inside that call; the library never creates or binds a context of
 *   its own, and it restores the texture binding and unpack state it touches.
 *   The main and render threads may be the same thread.
 *
 *   Decode thread (one per player, owned by the library): opens the input,
 *   decodes and converts frames ahead of the playback clock into a bounded
 *   queue. Nothing outside the library runs on it except callbacks.
 *
 *   Callbacks run on the decode thread or the render thread, never while the
 *   library holds a lock, so a callback may call any entry point (e.g. queue
 *   the Init command). An event or exception raised before its callback is
 *   registered is kept and delivered from inside the Set...Callback call.
 *
 *   Lifetime: a player lives from Create... until its Destroy command has run
 *   on the render thread. Destroy frees its textures at once and lets the
 *   decode thread finish in the background. Handles are never reused: any
 *   entry point called with zero or with the handle of a destroyed player does
 *   nothing and answers 0 / false / 0.0. Callback arguments are passed back
 *   unchanged and never dereferenced.
 *
 *   A texture name returned by a getter keeps its contents until the main
 *   thread reads texture names again after a later render event; the library
 *   keeps a small ring of textures per player for that.
 *
 * PLAYBACK
 *
 *   Inputs: local files and http(s) URLs, including HLS playlists. Only the
 *   protocols file, http, https, tcp, tls, crypto and hls are allowed.
 *
 *   Events: PlaylistPrepared (1) once the input is opened and probed (answer it
 *   by queuing Init); Loaded (2) once Init has run and the first frame is in a
 *   texture. Each is raised at most once per player.
 *
 *   Clock: stands still until the first frame is presented, then advances by
 *   elapsed time x rate, where rate is the last SetRate (0 at creation,
 *   negative rates count as 0). It starts at the start time (seconds from the
 *   first frame) or start fraction of the duration. It keeps running while the
 *   queue is starved (IsBuffering) so that it keeps following the exerciser;
 *   late frames are skipped when decoding catches up. At the end of the stream
 *   it stops on the last frame, unless the player loops (SetLooping): then the
 *   video starts over from its first frame and the clock runs on across laps
 *   (GetLoopedItemTime), while GetCurrentItemTime starts over with each lap of
 *   the duration. The last frame of a lap is never interpolated with the first
 *   frame of the next.
 *
 *   Textures are GL_RGBA8, full size of the decoded picture (motion field rows
 *   included), uploaded in picture order: texture row 0 (v = 0) is the TOP row.
 *
 *   Render commands: Init (1) prepares the player for drawing and presents the
 *   first frame if one is decoded; Destroy (2) frees the player; Render (3),
 *   Update (4), RenderAndUpdate (5) and UpdateAndRender (6) all present the
 *   frames for the current clock (one step: take them from the queue, upload,
 *   publish). Presenting twice in a frame costs nothing the second time.
 *   Render commands before Init are ignored.
 *
 *   Plain getters (GetTexture...) give the frame at or before the clock.
 *   Interpolation getters give that frame (Texture0) and the next one
 *   (Texture1) and the fraction between them in [0, 1); when the next frame is
 *   not decoded yet, or at the end of the stream, Texture1 is Texture0 and the
 *   fraction is 0. Players created with interpolation true keep the next frame
 *   uploaded as well while Texture1 is read: from the first presentation after
 *   Texture1 is read again, after presentations in which only Texture0 or the
 *   plain getters were read (the ring then holds two textures, not four). The
 *   plain getters stay valid for every player.
 *
 *   Failures (missing file, unsupported stream, decode error, network loss) go
 *   to the exception callback with a type ("IOException", "DecodeException",
 *   "NotSupportedException", "ArgumentException", "GLException") and a message
 *   naming the input. The player stays usable: Retry reopens the input at the
 *   current clock position. SelectVariantAtIndex picks an HLS variant stream in
 *   playlist order (variant 0 plays by default); it reopens at the current
 *   position and is a no-op for an index out of range or the current variant.
 */
#ifndef VIDEO_PLUGIN_H
#define VIDEO_PLUGIN_H

#include <stdint.h>

#if defined(_WIN32)
#define VP_API __declspec(dllexport)
#else
#define VP_API __attribute__((visibility("default")))
#endif

#ifdef __cplusplus
extern "C" {
#endif

/* Opaque pointer-sized player handle; 0 is no player. */
typedef uintptr_t VideoPlayerHandle;

/* Event callback: (argument, event id). */
typedef void (*VideoEventCallback)(void *arg, int32_t eventId);

/* Exception callback: (type text, message text, argument); UTF-8, zero-terminated. */
typedef void (*VideoExceptionCallback)(const char *type, const char *message, void *arg);

/* Render-event function: called on the render thread with eventBase + command. */
typedef void (*VideoRenderEventFunc)(int32_t eventId);

enum VideoEventId { VideoEventPlaylistPrepared = 1, VideoEventLoaded = 2 };

enum VideoRenderCommand {
    VideoCommandInit = 1,
    VideoCommandDestroy = 2,
    VideoCommandRender = 3,
    VideoCommandUpdate = 4,
    VideoCommandRenderAndUpdate = 5,
    VideoCommandUpdateAndRender = 6
};

/* Creates a player that starts at startTime seconds; returns 0 when no player can be made. */
VP_API VideoPlayerHandle CreateVideoPlayer(const char *url, double startTime, int32_t interpolation);
/* Creates a player that starts at startFraction (0..1) of the duration. */
VP_API VideoPlayerHandle CreateVideoPlayerWithStartPercent(const char *url, double startFraction,
                                                           int32_t interpolation);
/* Render-event base of the player (ids base+1 .. base+6 address it). */
VP_API int32_t GetVideoPlayerEventBase(VideoPlayerHandle player);
VP_API void SetOnVideoEventCallback(VideoPlayerHandle player, VideoEventCallback callback, void *arg);
VP_API void SetOnExceptionCallback(VideoPlayerHandle player, VideoExceptionCallback callback, void *arg);
/* The render-event function shared by all players. */
VP_API VideoRenderEventFunc GetRenderEventFunc(void);

/* True from Loaded until Destroy. */
VP_API int32_t IsReady(VideoPlayerHandle player);
/* True once a frame has been presented in a texture. */
VP_API int32_t IsFirstFrameAvailable(VideoPlayerHandle player);
/* True while the clock moves and the frame for it is not decoded yet. */
VP_API int32_t IsBuffering(VideoPlayerHandle player);

/* Stream facts, valid from Loaded on (0 before). */
VP_API int32_t GetFrameRate(VideoPlayerHandle player);
VP_API int32_t GetFrameWidth(VideoPlayerHandle player);
VP_API int32_t GetFrameHeight(VideoPlayerHandle player);
VP_API int64_t GetTotalDurationUs(VideoPlayerHandle player);

/* Sets the playback rate (1 = recorded speed). */
VP_API void SetRate(VideoPlayerHandle player, double rate);
/* Playback clock in seconds from the first frame (of the current lap, for a looping player). */
VP_API double GetCurrentItemTime(VideoPlayerHandle player);
/* Playback clock counted across laps: completed laps x duration + GetCurrentItemTime. */
VP_API double GetLoopedItemTime(VideoPlayerHandle player);
/* Non-zero: at its end the video starts over from its first frame instead of stopping. Off at creation. */
VP_API void SetLooping(VideoPlayerHandle player, int32_t loop);

/* Frame at or before the clock. */
VP_API int32_t GetTextureName(VideoPlayerHandle player);
VP_API int32_t GetTextureWidth(VideoPlayerHandle player);
VP_API int32_t GetTextureHeight(VideoPlayerHandle player);

/* The two frames bracketing the clock, and the fraction from the first to the second. */
VP_API int32_t GetInterpolatedTexture0Name(VideoPlayerHandle player);
VP_API int32_t GetInterpolatedTexture0Width(VideoPlayerHandle player);
VP_API int32_t GetInterpolatedTexture0Height(VideoPlayerHandle player);
VP_API int32_t GetInterpolatedTexture1Name(VideoPlayerHandle player);
VP_API int32_t GetInterpolatedTexture1Width(VideoPlayerHandle player);
VP_API int32_t GetInterpolatedTexture1Height(VideoPlayerHandle player);
VP_API double GetInterpolationFraction(VideoPlayerHandle player);

/* Switches to HLS variant stream `index` (playlist order) at the current position. */
VP_API void SelectVariantAtIndex(VideoPlayerHandle player, int32_t index);
/* Reopens the input at the current position (e.g. after network loss). */
VP_API void Retry(VideoPlayerHandle player);

/*
 * TEST ONLY, not part of the host contract: switch the player to a manual clock
 * whose elapsed time moves only by VideoPluginTestAdvanceClock, so that tests
 * of clock behaviour need no sleeps.
 */
VP_API void VideoPluginTestUseManualClock(VideoPlayerHandle player);
/* TEST ONLY: advances a manual clock's elapsed time by `seconds` (scaled by the rate). */
VP_API void VideoPluginTestAdvanceClock(VideoPlayerHandle player, double seconds);

#ifdef __cplusplus
}
#endif

#endif
