#!/usr/bin/env bash
# Draws the dev server's promotional creatives with ffmpeg's drawing filters and writes them into
# wwwroot/creatives. The results are committed; run this again only to change the art.
# Needs the Debian package ffmpeg (and fonts-dejavu-core for the titles).
set -euo pipefail
cd "$(dirname "$0")/wwwroot/creatives"
font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf

# name, title, background, accent
games=(
  "ramp-rush|RAMP RUSH|0x1d3557|0xf4a261"
  "hoop-drop|HOOP DROP|0x2a9d8f|0xe9c46a"
)

for game in "${games[@]}"; do
  IFS='|' read -r name title bg accent <<<"$game"
  for size in 256 512; do
    s=$size; box=$((s / 5)); road=$((s / 8))
    # Three seconds: a road strip, a car block sliding across it and the title on top. The block is overlaid, since
    # drawbox takes its place once (its "t" is the line thickness, not the time).
    ffmpeg -hide_banner -loglevel error -y -f lavfi -i "color=c=$bg:s=${s}x${s}:r=30:d=3" \
      -f lavfi -i "color=c=$accent:s=${box}x$((box * 2 / 3)):r=30:d=3" -filter_complex "\
[0]drawbox=x=0:y=ih*3/4:w=iw:h=$road:color=0x333333:t=fill,\
drawbox=x=0:y=ih*3/4+$road/2-2:w=iw:h=4:color=white@0.8:t=fill[road];\
[road][1]overlay=x='mod(t*W/2,W+w)-w':y=H*3/4-$box+4:shortest=1,\
drawtext=fontfile=$font:text='$title':fontcolor=white:fontsize=$((s / 9)):x=(w-tw)/2:y=h/5,\
drawtext=fontfile=$font:text='PLAY NOW':fontcolor=$accent:fontsize=$((s / 14)):x=(w-tw)/2:y=h/5+$((s / 7))" \
      -c:v libx264 -preset veryslow -crf 30 -pix_fmt yuv420p -movflags +faststart -an "$name-$size.mp4"
  done
  for dims in 320x50 640x100; do
    w=${dims%x*}; h=${dims#*x}
    ffmpeg -hide_banner -loglevel error -y -f lavfi -i "color=c=$bg:s=$dims:d=1" -frames:v 1 -vf "\
drawbox=x=0:y=0:w=ih:h=ih:color=$accent:t=fill,\
drawbox=x=ih/4:y=ih/3:w=ih/2:h=ih/3:color=$bg:t=fill,\
drawtext=fontfile=$font:text='$title':fontcolor=white:fontsize=$((h * 2 / 5)):x=h+h/4:y=(h-th)/2,\
drawbox=x=iw-ih*2:y=ih/5:w=ih*7/4:h=ih*3/5:color=$accent:t=fill,\
drawtext=fontfile=$font:text='PLAY':fontcolor=$bg:fontsize=$((h / 3)):x=w-h*2+(h*7/4-tw)/2:y=(h-th)/2" \
      "$name-$dims.png"
  done
done
