/*
 * Media input: one opened video stream of a file or URL, its decoder and its
 * converter to RGBA. Used by one decode thread only. Network and file reads
 * give up when the interrupt callback answers non-zero.
 */
#ifndef VP_MEDIA_INPUT_H
#define VP_MEDIA_INPUT_H

#include <stddef.h>
#include <stdint.h>

#include <libavcodec/avcodec.h>
#include <libavformat/avformat.h>

#include "frame_queue.h"

/* Protocols an input may use, by where it comes from. A local input (a path or a file: URL) reads
 * local files only; a network input (an http: or https: URL) reaches only the network, so a
 * playlist it fetches cannot make the player read a local file. "crypto" only decrypts what an
 * allowed protocol reads (encrypted HLS segments). */
#define MEDIA_LOCAL_PROTOCOLS "file,crypto"
#define MEDIA_NETWORK_PROTOCOLS "http,https,tls,tcp,hls,crypto"

/* Where an input comes from, by its URL's scheme. */
typedef enum MediaInputKind {
    MEDIA_INPUT_LOCAL,   /* no scheme, or "file:" */
    MEDIA_INPUT_NETWORK, /* "http:" or "https:" */
    MEDIA_INPUT_REFUSED  /* any other scheme: opened by nothing */
} MediaInputKind;

/* The largest picture an input may have: what a frame queue slot takes; larger ones are refused at open. */
#define MEDIA_MAX_PIXELS FRAME_QUEUE_MAX_PIXELS
/* The largest single allocation FFmpeg may make for any input: a corrupt header cannot ask for
 * gigabytes (a 5 KB file with a forged sample table did). Set for the process at the first open. */
#define MEDIA_MAX_ALLOCATION ((size_t)512 << 20)

typedef enum MediaResult {
    MEDIA_FRAME = 1,         /* a decoded frame is ready */
    MEDIA_END = 0,           /* end of stream, decoder drained */
    MEDIA_DECODE_ERROR = -1, /* one packet failed to decode; reading may go on */
    MEDIA_IO_ERROR = -2,     /* reading failed; the input is unusable */
    MEDIA_ABORTED = -3       /* the interrupt callback stopped a read */
} MediaResult;

/* What went wrong, for the exception callback. */
typedef struct MediaError {
    const char *type; /* "IOException", "DecodeException", ... */
    char message[512];
} MediaError;

/* Facts of the opened stream. */
typedef struct MediaFacts {
    int frame_rate; /* rounded frames per second */
    int width, height;
    int64_t duration_us; /* 0 when unknown */
    double frame_duration; /* nominal seconds per frame */
    int variant_count;     /* selectable variants (1 for a plain file) */
    int variant;           /* the variant being played */
} MediaFacts;

typedef struct MediaInput {
    AVFormatContext *format;
    AVCodecContext *codec;
    int threads;                /* decoder threads of `codec` */
    int wanted_threads;         /* threads asked for; the decoder changes at the next key frame */
    AVCodecContext *next_codec; /* the decoder taking over once `codec` is drained */
    AVPacket *held;             /* the key frame `next_codec` starts with */
    struct SwsContext *converter;
    AVPacket *packet;
    AVFrame *frame;
    int stream_index;
    AVRational time_base;
    int64_t first_pts;   /* stream time of the first frame, the origin of every pts */
    int flushing;        /* end of input reached, decoder being drained */
    int converter_colorspace, converter_full_range;
    double last_pts;
    MediaFacts facts;
} MediaInput;

/* Where `url` comes from; decides the protocols its input may use. */
MediaInputKind media_input_kind(const char *url);
/* Opens `url` (NULL or empty is an error, so is a scheme of no input kind) playing variant `variant` (clamped to the variants there are)
 * with `threads` decoder threads. */
int media_open(MediaInput *input, const char *url, int variant, int threads, AVIOInterruptCB interrupt,
               MediaError *error);
/* Closes everything; safe on a closed or never opened input. */
void media_close(MediaInput *input);
/* Positions reading at the key frame at or before `seconds`. */
void media_seek(MediaInput *input, double seconds);
/* Asks for `threads` decoder threads from the next key frame on (see the file comment of media_input.c). */
void media_request_threads(MediaInput *input, int threads);
/* Decodes up to the next frame. */
MediaResult media_next_frame(MediaInput *input, MediaError *error);
/* Presentation time of the current frame, seconds from the first frame. */
double media_frame_pts(const MediaInput *input);
/* Duration of the current frame in seconds. */
double media_frame_duration(const MediaInput *input);
/* Converts the current frame into `target` (reserved for its size); 0 on success. */
int media_convert(MediaInput *input, QueuedFrame *target, MediaError *error);

#endif
